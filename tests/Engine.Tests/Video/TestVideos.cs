using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>Small videos made with ffmpeg for the tests: a moving test picture with a tone, once per test run.</summary>
internal static class TestVideos
{
    private static readonly Lazy<string> folder = new(() => Directory.CreateTempSubdirectory("kagemi-video-").FullName);

    /// <summary>A 320 × 180 video at 24 frames a second with a 440 Hz tone, <paramref name="seconds"/> long.</summary>
    public static string WithSound(double seconds) => Make($"av{seconds}.mp4",
        ["-f", "lavfi", "-i", $"testsrc=size=320x180:rate=24:duration={seconds}", "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=44100:duration={seconds}",
         "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", "-shortest"]);

    public static string Silent(double seconds) => Make($"v{seconds}.mp4",
        ["-f", "lavfi", "-i", $"testsrc=size=320x180:rate=24:duration={seconds}", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart"]);

    /// <summary>The first <paramref name="fraction"/> of a file, as a broken download leaves it.</summary>
    public static string Truncated(string file, double fraction)
    {
        var bytes = File.ReadAllBytes(file);
        var cut = Path.Combine(folder.Value, "cut-" + Path.GetFileName(file));
        File.WriteAllBytes(cut, bytes[..(int)(bytes.Length * fraction)]);
        return cut;
    }

    private static string Make(string name, string[] args)
    {
        var path = Path.Combine(folder.Value, name);
        if (File.Exists(path)) return path;
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-y", "-nostdin", "-v", "error", .. args, path + ".part.mp4"]) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + err);
        File.Move(path + ".part.mp4", path, overwrite: true);
        return path;
    }
}
