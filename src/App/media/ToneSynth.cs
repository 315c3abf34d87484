using System.Text;

namespace KagemiApp.Audio;

/// <summary>
/// Makes the interface sounds that ship with the app: sums of sine partials under an
/// attack-and-decay envelope, written as 16-bit mono WAV. The output depends on nothing but the
/// numbers below, so the committed files can be made again byte for byte (scripts/make-sounds.cs).
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>One partial: frequency gliding from <paramref name="From"/> to <paramref name="To"/> Hz, at a relative level.</summary>
    public readonly record struct Partial(float From, float To, float Level);

    /// <summary>A sound: its length, how fast it rises and how fast it dies away (time constant, seconds).</summary>
    public sealed record Tone(string Name, float Seconds, float Attack, float Decay, float Peak, Partial[] Partials);

    /// <summary>The four interface sounds, by the file name they ship under.</summary>
    public static readonly Tone[] InterfaceSounds =
    [
        // A short, bright tick for most buttons.
        new("ok", 0.12f, 0.004f, 0.035f, 0.55f, [new(1318.5f, 1318.5f, 1f), new(2637f, 2637f, 0.25f)]),
        // Lower and falling, for back and close.
        new("cancel", 0.16f, 0.004f, 0.05f, 0.5f, [new(784f, 523.3f, 1f), new(1568f, 1046.5f, 0.2f)]),
        // A small temple bell with inharmonic partials, for the start button.
        new("title", 0.9f, 0.003f, 0.3f, 0.5f, [new(880f, 880f, 1f), new(2376f, 2376f, 0.35f), new(4356f, 4356f, 0.12f)]),
        // Rising, for opening a sword in the viewer.
        new("browsing", 0.35f, 0.01f, 0.12f, 0.5f, [new(523.3f, 784f, 1f), new(1046.5f, 1568f, 0.3f)]),
    ];

    public static short[] Render(Tone tone)
    {
        var count = (int)(tone.Seconds * SampleRate);
        var samples = new short[count];
        var phases = new double[tone.Partials.Length];
        var total = tone.Partials.Sum(p => p.Level);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var progress = i / (double)count;
            var value = 0.0;
            for (var k = 0; k < tone.Partials.Length; k++)
            {
                var p = tone.Partials[k];
                var frequency = p.From + (p.To - p.From) * progress;
                phases[k] += 2 * Math.PI * frequency / SampleRate;
                value += Math.Sin(phases[k]) * p.Level;
            }
            var envelope = Math.Min(1.0, t / tone.Attack) * Math.Exp(-t / tone.Decay);
            // The last few milliseconds fade to silence so that the sound ends without a click.
            var tail = Math.Min(1.0, (count - i) / (0.005 * SampleRate));
            samples[i] = (short)Math.Round(Math.Clamp(value / total * envelope * tail * tone.Peak, -1, 1) * short.MaxValue);
        }
        return samples;
    }

    /// <summary>A RIFF WAVE file of 16-bit mono PCM.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Writes every interface sound as NAME.wav into <paramref name="directory"/>.</summary>
    public static void WriteInterfaceSounds(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var tone in InterfaceSounds)
            File.WriteAllBytes(Path.Combine(directory, tone.Name + ".wav"), ToWav(Render(tone)));
    }
}
