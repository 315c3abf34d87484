/*
 * Keeps decoded samples with their format, and builds them from WAV bytes by walking the RIFF
 * chunks. The format is taken from "fmt " and the clip is returned at the first "data" chunk, so
 * "fmt " has to come before it; unknown chunks are skipped.
 */
namespace Kagemi.Engine;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public string Name { get; set; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    /// <summary>
    /// Seconds: Samples counts all channels together, so 88200 samples at 44100 Hz in stereo last 1
    /// second.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The device's handle once uploaded.</summary>
    internal object? DeviceHandle;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>Reads a RIFF WAVE file of 16-bit PCM; none when the bytes are something else.</summary>
    public static AudioClip? FromWav(byte[] data, string name = "")
    {
        if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W') return null;
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            var size = BitConverter.ToInt32(data, pos + 4);
            var body = pos + 8;
            // A size that is negative or runs past the end is cut to the bytes that remain, so a
            // truncated file still yields the sound it has.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt ")
            {
                if (BitConverter.ToInt16(data, body) != 1) return null;
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                // This also rejects data that precedes "fmt ", since bits is still 0 then.
                if (bits != 16 || channels <= 0 || rate <= 0) return null;
                var samples = new short[size / 2];
                // BlockCopy counts bytes, not elements; an odd last byte is left out.
                Buffer.BlockCopy(data, body, samples, 0, samples.Length * 2);
                return new AudioClip(name, rate, channels, samples);
            }
            // RIFF pads chunks to an even length: a size of 5 advances by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }
}
