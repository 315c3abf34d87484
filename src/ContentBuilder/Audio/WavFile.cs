namespace KagemiContent.Audio;

/// <summary>16-bit PCM mono WAV: reading what espeak-ng writes and writing silence where it is missing.</summary>
internal static class WavFile
{
    public static byte[] Silence(int sampleRate, float seconds) => Write(sampleRate, new short[(int)(sampleRate * seconds)]);

    public static byte[] Write(int sampleRate, short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The format and samples of a PCM WAV; chunks other than fmt and data are skipped.</summary>
    public static (int SampleRate, int Channels, int Bits, short[] Samples) Read(byte[] wav)
    {
        if (wav.Length < 12 || wav[0] != 'R' || wav[1] != 'I' || wav[8] != 'W') throw new InvalidDataException("not a RIFF WAVE file");
        int rate = 0, channels = 0, bits = 0;
        short[]? samples = null;
        var p = 12;
        while (p + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, p, 4);
            var len = BitConverter.ToInt32(wav, p + 4);
            // espeak-ng streams to files with an unknown data length; take what is there.
            if (len < 0 || p + 8 + len > wav.Length) len = wav.Length - p - 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(wav, p + 10);
                rate = BitConverter.ToInt32(wav, p + 12);
                bits = BitConverter.ToInt16(wav, p + 22);
            }
            else if (id == "data")
            {
                samples = new short[len / 2];
                Buffer.BlockCopy(wav, p + 8, samples, 0, samples.Length * 2);
            }
            p += 8 + len + (len & 1);
        }
        if (samples == null || rate == 0) throw new InvalidDataException("the WAV has no fmt or data chunk");
        return (rate, channels, bits, samples);
    }
}
