/*
 * Looks a program up on PATH and runs one to capture what it prints; the build uses both to put
 * ffmpeg's version into the seed's input hash.
 */
using System.Diagnostics;

namespace KagemiContent.Build;

/// <summary>Finding and asking the outside programs the builder may use (espeak-ng, ffmpeg).</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        // Folders are tried in PATH order and the first hit wins; an unset PATH counts as empty
        // and gives null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static string Output(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
