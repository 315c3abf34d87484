/*
 * Finds the installed ffmpeg and ffprobe and runs each for one short job. Probe starts ffprobe,
 * collects its JSON report and hands the text to Parse, which turns it into a VideoInfo.
 * StillFrameAsync then relies on that VideoInfo for the picture size and length when it pulls one
 * raw frame out of ffmpeg. Trouble is reported in two ways: Probe throws a VideoException, while
 * StillFrameAsync returns null for a missing decoder, a timeout or a picture cut short.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kagemi.Engine;

/// <summary>The decoder programs (ffmpeg and ffprobe from the system's packages) and the one-shot jobs done with them.</summary>
public static class VideoTools
{
    /// <summary>Where the programs are looked for; none means the directories of PATH.</summary>
    public static string? SearchDirectory { get; set; }

    /// <summary>
    /// The search runs again on each read, so a change of SearchDirectory or PATH counts from the
    /// next call.
    /// </summary>
    public static string? Ffmpeg => Find("ffmpeg");
    public static string? Ffprobe => Find("ffprobe");

    private static string? Find(string name)
    {
        // A set SearchDirectory replaces PATH instead of being tried before it. An unset PATH
        // gives an empty list, and so null.
        var dirs = SearchDirectory != null ? [SearchDirectory]
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in dirs)
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    internal static string Require(string? program, string name) => program
        ?? throw new VideoException(VideoFault.DecoderMissing, $"The video decoder '{name}' is not installed; install ffmpeg (apt-get install ffmpeg).");

    /// <summary>Reads the size, frame rate, length and sound of a video file.</summary>
    /// <exception cref="VideoException">The decoder is missing, or the file holds no video it can read.</exception>
    public static VideoInfo Probe(string file, TimeSpan? timeout = null)
    {
        var process = DecoderProcesses.Start(Require(Ffprobe, "ffprobe"),
            ["-v", "error", "-print_format", "json", "-show_streams", "-show_format", file]);
        try
        {
            // Both pipes are drained before the wait: a child that fills a pipe nobody reads
            // blocks, and would then sit there until the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // The process can exit just before its last output is read, so the reader gets one
            // more second.
            if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(10)) || !output.Wait(TimeSpan.FromSeconds(1)))
                throw new VideoException(VideoFault.Unreadable, $"Reading '{file}' took too long; the file may be damaged.");
            var info = Parse(output.Result);
            return info ?? throw new VideoException(VideoFault.Unreadable,
                $"'{file}' holds no video the decoder can read ({errors.Result.Trim()}); check the file.");
        }
        finally
        {
            DecoderProcesses.End(process);
        }
    }

    /// <summary>
    /// Bad input gives null rather than an exception: broken JSON, no usable video stream, or a
    /// size or length that is not positive. Probe turns that null into its Unreadable fault.
    /// </summary>
    internal static VideoInfo? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams)) return null;
            JsonElement? video = null, audio = null;
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                // The first stream of each kind wins. Cover art in a music file is also listed as
                // a video stream, and without the check a song would pass for a video.
                if (type == "video" && video == null && !IsCoverPicture(s)) video = s;
                else if (type == "audio" && audio == null) audio = s;
            }
            if (video is not { } v) return null;
            var width = v.GetProperty("width").GetInt32();
            var height = v.GetProperty("height").GetInt32();
            var fps = Rate(v, "avg_frame_rate") ?? Rate(v, "r_frame_rate") ?? 30;
            // The container's length comes first, then the stream's. Without a "format" object the
            // default element is Undefined, which Number answers with null; a final 0 is refused
            // below.
            var duration = Number(root.TryGetProperty("format", out var f) ? f : default, "duration") ?? Number(v, "duration") ?? 0;
            int rate = 0, channels = 0;
            if (audio is { } a)
            {
                rate = (int)(Number(a, "sample_rate") ?? 0);
                channels = a.TryGetProperty("channels", out var c) ? c.GetInt32() : 0;
            }
            if (width <= 0 || height <= 0 || duration <= 0) return null;
            return new VideoInfo(width, height, fps, duration, rate, channels);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static bool IsCoverPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.GetInt32() == 1;

    /// <summary>
    /// Reads a fraction: "30000/1001" gives about 29.97, while "0/0" or a text without a slash
    /// gives null, so the caller moves on to its next source.
    /// </summary>
    private static double? Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var r) || r.GetString() is not { } text) return null;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n)
            || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) || n <= 0 || d <= 0) return null;
        return n / d;
    }

    /// <summary>
    /// Only JSON strings are accepted, the form ffprobe uses for values such as "12.480000"; a bare
    /// JSON number gives null.
    /// </summary>
    private static double? Number(JsonElement s, string name) =>
        s.ValueKind == JsonValueKind.Object && s.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String
        && double.TryParse(e.GetString(), CultureInfo.InvariantCulture, out var x) ? x : null;

    /// <summary>
    /// The picture at <paramref name="seconds"/> (at the last frame for a shorter video), or none when it
    /// is not decoded within <paramref name="timeout"/>; the decoder is ended either way.
    /// </summary>
    public static async Task<Texture?> StillFrameAsync(string file, VideoInfo info, double seconds, TimeSpan timeout)
    {
        // Stays one frame short of the end, where a seek would find no picture: 60 asked of a 10
        // second video at 25 frames per second becomes 9.96.
        var at = Math.Max(0, Math.Min(seconds, info.Duration - 1.0 / Math.Max(1, info.FrameRate)));
        Process process;
        try
        {
            process = DecoderProcesses.Start(Require(Ffmpeg, "ffmpeg"), ["-nostdin", "-v", "error", "-ss", Seconds(at), "-i", file,
                "-map", "0:v:0", "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        }
        catch (VideoException) { return null; }
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // Raw RGBA has no header, only four bytes per pixel, so the size alone says when the
            // picture is complete: 1920 by 1080 needs 8,294,400 bytes.
            var pixels = new byte[info.Width * info.Height * 4];
            var stream = process.StandardOutput.BaseStream;
            var got = 0;
            while (got < pixels.Length)
            {
                // A pipe read may return only part of the picture, so each one continues where the
                // last stopped.
                var n = await stream.ReadAsync(pixels.AsMemory(got), cancel.Token).ConfigureAwait(false);
                if (n == 0) return null;
                got += n;
            }
            return new Texture(info.Width, info.Height, pixels) { Name = Path.GetFileNameWithoutExtension(file) };
        }
        catch (OperationCanceledException) { return null; }
        catch (IOException) { return null; }
        finally
        {
            DecoderProcesses.End(process);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot whatever the system's language; 1.23456
    /// becomes "1.235".
    /// </summary>
    internal static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
