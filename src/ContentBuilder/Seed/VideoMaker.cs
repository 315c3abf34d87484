using System.Diagnostics;
using KagemiContent.Build;
using KagemiContent.Imaging;

namespace KagemiContent.Seed;

/// <summary>Encodes frames, with a quiet tone as their sound, into an H.264/AAC MP4 with ffmpeg, single-threaded and bit-exact so that reruns give the same file.</summary>
internal static class VideoMaker
{
    public static byte[] Encode(IEnumerable<Raster> frames, int fps, string ffmpeg)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kagemi-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var n = 0;
            foreach (var f in frames) File.WriteAllBytes(Path.Combine(dir, $"f{n++:000}.png"), PngCodec.Encode(f, withAlpha: false));
            var output = Path.Combine(dir, "out.mp4");
            var start = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // A soft low tone that swells with the light, so the video has a sound track to keep time by.
            var seconds = (n / (double)fps).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            var tone = $"aevalsrc=0.12*sin(2*PI*196*t)*(0.55-0.45*cos(2*PI*t/{seconds}))|0.12*sin(2*PI*196*t)*(0.55-0.45*cos(2*PI*t/{seconds})):s=48000:d={seconds}";
            foreach (var a in new[] { "-y", "-loglevel", "error", "-framerate", fps.ToString(), "-i", Path.Combine(dir, "f%03d.png"),
                         "-f", "lavfi", "-i", tone, "-c:a", "aac", "-b:a", "96k", "-flags:a", "+bitexact", "-shortest",
                         "-c:v", "libx264", "-preset", "medium", "-crf", "20", "-pix_fmt", "yuv420p", "-threads", "1",
                         "-x264-params", "threads=1:sliced-threads=0", "-movflags", "+faststart",
                         "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", output })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(output))
                throw new BuildException($"ffmpeg could not encode the vault video ({err.Trim()}); check that it has libx264, or build with --no-video.");
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
