using System.Diagnostics;

using KagemiContent.Build;

namespace KagemiContent.Audio;

/// <summary>
/// Speaks the tour's kana readings with espeak-ng's Japanese voice. espeak-ng reads kana but not
/// kanji, which is why every narration keeps its reading beside the shown text. Without espeak-ng
/// (or with voices turned off) the narration is silence of about the same length.
/// </summary>
internal sealed class Narrator
{
    private const int Rate = 22050;
    private readonly string? program;

    private Narrator(string? program) => this.program = program;

    public bool Speaks => program != null;

    /// <summary>What the tool reports as its version, part of the inputs: another espeak-ng may speak differently.</summary>
    public string Version { get; private init; } = "none";

    public static Narrator Find(bool wanted, TextWriter log)
    {
        if (!wanted) return new Narrator(null);
        var path = Tools.Find("espeak-ng");
        if (path == null)
        {
            log.WriteLine("content: espeak-ng is not installed, so the narration is written as silence; install it (apt-get install espeak-ng) and build again with --force.");
            return new Narrator(null);
        }
        return new Narrator(path) { Version = Tools.Output(path, "--version").Trim() };
    }

    public byte[] Speak(string kana)
    {
        if (program == null) return WavFile.Silence(Rate, 0.6f + kana.Length * 0.13f);
        var temp = Path.Combine(Path.GetTempPath(), "kagemi-voice-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-v", "ja", "-s", "150", "-p", "45", "-w", temp, "--", kana }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(temp))
                throw new Build.BuildException($"espeak-ng failed ({p.ExitCode}): {err.Trim()}; check that its Japanese voice works with: espeak-ng -v ja \"てすと\"");
            var (rate, channels, bits, samples) = WavFile.Read(File.ReadAllBytes(temp));
            if (channels != 1 || bits != 16) throw new Build.BuildException($"espeak-ng wrote {channels} channels of {bits} bits; a 16-bit mono voice is needed.");
            return WavFile.Write(rate, Trim(samples, rate));
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Leaves a short, even pause at both ends.</summary>
    private static short[] Trim(short[] s, int rate)
    {
        int a = 0, b = s.Length - 1;
        while (a < b && Math.Abs((int)s[a]) < 200) a++;
        while (b > a && Math.Abs((int)s[b]) < 200) b--;
        var pad = rate / 5;
        var outp = new short[b - a + 1 + 2 * pad];
        Array.Copy(s, a, outp, pad, b - a + 1);
        return outp;
    }
}
