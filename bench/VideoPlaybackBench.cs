using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Video;

namespace KagemiBench;

/// <summary>
/// The sample video of the vault, made 1080 × 1920 and four times as long, played in a 1080 × 1920
/// window with its sound: the app's own player (its template with the bar and the time) decodes it,
/// uploads each picture and draws it at the window's frame rate, and a picture counts as shown only
/// once a drawn frame carried it. Beside it, in the same run, ffmpeg alone decoding the same file to the same
/// raw pictures and sound as fast as it goes, its output read and thrown away. The decoders' cost is
/// the processor time of the ffmpeg processes (reaped children of this process), so both sides are
/// measured the same way.
/// </summary>
internal static class VideoPlaybackBench
{
    public const double DecodeGoal = 1.3;
    public const double DropGoal = 0.01;
    private const int Width = 1080, Height = 1920;

    /// <param name="Due">Pictures the file holds: each one is due on screen for its own frame time.</param>
    /// <param name="Presented">Distinct pictures the window actually put on screen.</param>
    public sealed record Run(double PlaySeconds, double FirstPicture, double Duration, int Due, int Presented, int Shown, int Dropped, double MaxDrift,
        double DecoderCpuPerFrame, double AppCpuPerWindowFrame, double StillCpuPerWindowFrame, double BareCpuPerFrame, double BareWallPerFrame)
    {
        /// <summary>Pictures that were due and never reached the window, whatever the player counted.</summary>
        public int Missed => Math.Max(0, Due - Presented);
        public double DropShare => Due == 0 ? 1 : Missed / (double)Due;
        /// <summary>Wall time from the first picture to the end, for each second of video.</summary>
        public double PaceRatio => (PlaySeconds - FirstPicture) / Duration;
    }

    public sealed record Result(IReadOnlyList<Run> Runs, string Source)
    {
        private double M(Func<Run, double> f) => Stats.Median(Runs.Select(f).ToList());

        public string Report()
        {
            var decode = M(r => r.DecoderCpuPerFrame);
            var bare = M(r => r.BareCpuPerFrame);
            var ratio = decode / bare;
            var drops = Runs.Max(r => r.DropShare);
            var r0 = Runs[0];
            return $"Video playback, {Source} at {Width} × {Height} with sound, {r0.Duration:0.0} s, in a {Width} × {Height} window, median of {Runs.Count} runs:\n" +
                $"  first picture {M(r => r.FirstPicture) * 1000:0} ms after play; played in {M(r => r.PlaySeconds),6:0.00} s for {r0.Duration:0.00} s of video " +
                $"({M(r => r.PaceRatio):0.000}× real time from the first picture), " +
                $"{M(r => r.Presented):0} of {M(r => r.Due):0} pictures drawn to the window, {M(r => r.Missed):0} never on screen (worst run {drops:0.0%}; goal < {DropGoal:0%}: {(drops < DropGoal ? "meets the goal" : "misses the goal")}), " +
                $"largest picture-to-sound gap {Runs.Max(r => r.MaxDrift) * 1000:0} ms\n" +
                $"  never on screen in each run: {string.Join(", ", Runs.Select(r => r.DropShare.ToString("0.0%", CultureInfo.InvariantCulture)))}; " +
                $"the player's own count: {M(r => r.Shown):0} shown, {M(r => r.Dropped):0} skipped\n" +
                $"  decoders of the player (pictures and sound)   {decode,7:0.000} ms of processor a picture\n" +
                $"  ffmpeg alone, same file and output, flat out  {bare,7:0.000} ms of processor a picture ({M(r => r.BareWallPerFrame):0.000} ms of wall time)\n" +
                $"  ratio {ratio:0.00}× (goal ≤ {DecodeGoal}×: {Stats.Verdict(ratio, DecodeGoal)})\n" +
                $"  the app's own process, a window frame: {M(r => r.AppCpuPerWindowFrame),7:0.000} ms playing, {M(r => r.StillCpuPerWindowFrame),7:0.000} ms with the same picture uploaded\n" +
                $"  and drawn each frame but no video (under a virtual screen most of either is the software OpenGL that stands in for a graphics card)";
        }
    }

    public static Result RunAll(int runs)
    {
        var ffmpeg = VideoTools.Ffmpeg ?? throw new InvalidOperationException("ffmpeg is missing: install it (apt-get install ffmpeg).");
        var sample = FindSample();
        var dir = Directory.CreateTempSubdirectory("kagemi-video-bench-").FullName;
        try
        {
            var file = Path.Combine(dir, "tall.mp4");
            MakeTall(ffmpeg, sample, file);
            var info = VideoTools.Probe(file);
            var results = new List<Run>();
            for (var i = 0; i < runs; i++)
            {
                // Alternating, so a busy spell of the machine weighs on both sides.
                var (bareCpu, bareWall) = Bare(ffmpeg, file, info);
                results.Add(Play(file, info, dir) with { BareCpuPerFrame = bareCpu, BareWallPerFrame = bareWall });
            }
            return new Result(results, Path.GetFileName(sample));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string FindSample()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "artifacts", "content", "seed", "media", "benefit6.mp4");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("The built sample video is missing: build the content first (bash scripts/setup.sh).");
    }

    // The phone-shaped picture the player would fill on a 1080 × 1920 screen, played four times over.
    private static void MakeTall(string ffmpeg, string sample, string file)
    {
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-stream_loop", "3", "-i", sample,
                     "-vf", $"scale={Width}:-2,pad={Width}:{Height}:(ow-iw)/2:(oh-ih)/2", "-c:v", "libx264", "-preset", "veryfast",
                     "-pix_fmt", "yuv420p", "-c:a", "aac", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make the 1080 × 1920 sample: {errors}");
    }

    private static Run Play(string file, VideoInfo info, string dir)
    {
        AppBootstrap.Configure();
        var host = new RaylibHost("KagemiApp video benchmark", Path.Combine(dir, "storage"), Width, Height);
        var runtime = Runtime.Start(host);
        try
        {
            // The app's own player, from its template with its controls, filling the canvas above its bar as the viewer shows it.
            GameObject? screen = null;
            VideoManager? manager = null;
            Image? stillImage = null;
            SceneManager.Register("Video", _ =>
            {
                var canvas = new GameObject("Canvas", ui: true);
                canvas.AddComponent<Canvas>();
                screen = new GameObject("Screen", ui: true);
                screen.Transform.SetParent(canvas.Transform);
                screen.RectTransform!.Stretch();
                // Room below the picture for the player's bar, as in the viewer.
                screen.RectTransform.OffsetMin = new Vector2(0, 200);
                var still = new GameObject("Still", ui: true);
                still.Transform.SetParent(canvas.Transform);
                still.RectTransform!.Stretch();
                stillImage = still.AddComponent<Image>();
                manager = new GameObject("VideoManager").AddComponent<VideoManager>();
            });
            SceneManager.Load("Video");
            runtime.Frame();
            Texture? stillFrame = null;
            var prepared = false;
            manager!.Load(file, t => (stillFrame, prepared) = (t, true));
            for (var wait = Stopwatch.StartNew(); !prepared && wait.Elapsed.TotalSeconds < 30;)
            {
                runtime.WaitForPosted(TimeSpan.FromMilliseconds(100));
                runtime.Frame();
            }
            if (stillFrame == null) throw new InvalidOperationException($"The player could not prepare the video: {manager.Fault?.ToString() ?? "no still frame"}.");
            try
            {
                // The same window with a picture of the video uploaded and drawn each frame: what drawing costs without the video.
                stillImage!.Sprite = Sprite.From(stillFrame);
                for (var i = 0; i < 30; i++) runtime.Frame();
                var stillFrom = Process.GetCurrentProcess().TotalProcessorTime;
                var stillFrames = 0;
                for (var still = Stopwatch.StartNew(); still.Elapsed.TotalSeconds < 2; stillFrames++)
                {
                    stillFrame.MarkChanged();
                    runtime.Frame();
                }
                var stillCpu = (Process.GetCurrentProcess().TotalProcessorTime - stillFrom).TotalMilliseconds / stillFrames;
                stillImage.GameObject.SetActive(false);
                runtime.Frame();

                var children = ChildrenCpu();
                var self = Process.GetCurrentProcess().TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                var firstPicture = double.NaN;
                manager.Play(screen, () => firstPicture = watch.Elapsed.TotalSeconds, null);
                var video = manager.Playback ?? throw new InvalidOperationException($"The player did not start: {manager.Fault}.");
                // What counts is what reached the window: a picture is on screen when a drawn frame carried its version.
                var presented = 0;
                var presentedVersion = video.Frame.Version;
                void OnDrawn()
                {
                    if (video.Frame.Version == presentedVersion) return;
                    presentedVersion = video.Frame.Version;
                    presented++;
                }
                runtime.FrameDrawn += OnDrawn;
                var windowFrames = 0;
                // The player steps itself in the frame's updates, as in the app.
                while (!video.Ended && video.Fault == null && watch.Elapsed.TotalSeconds < info.Duration * 3)
                {
                    runtime.Frame();
                    windowFrames++;
                }
                var played = watch.Elapsed.TotalSeconds;
                runtime.FrameDrawn -= OnDrawn;
                if (video.Fault is { } fault) throw new InvalidOperationException($"The player failed: {fault}.");
                // The decoders are ended and reaped with the player's end; their time is then counted.
                manager.Unload();
                var decoders = ChildrenCpu() - children;
                var app = (Process.GetCurrentProcess().TotalProcessorTime - self).TotalMilliseconds;
                var pictures = Math.Max(1, video.FramesShown + video.FramesDropped);
                var due = (int)Math.Round(info.Duration * info.FrameRate);
                return new Run(played, firstPicture, info.Duration, due, presented, video.FramesShown, video.FramesDropped, video.MaxDrift,
                    decoders / pictures, app / windowFrames, stillCpu, 0, 0);
            }
            finally
            {
                manager.Unload();
                stillFrame.Dispose();
            }
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>ffmpeg with the player's own decoding arguments, its output read and dropped; processor and wall time a picture.</summary>
    private static (double Cpu, double Wall) Bare(string ffmpeg, string file, VideoInfo info)
    {
        var rate = info.FrameRate.ToString(CultureInfo.InvariantCulture);
        string[] pictures = ["-nostdin", "-v", "error", "-ss", "0", "-i", file, "-map", "0:v:0", "-an", "-sn",
            "-fps_mode", "cfr", "-r", rate, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"];
        string[] sound = ["-nostdin", "-v", "error", "-ss", "0", "-i", file, "-map", "0:a:0", "-vn", "-sn",
            "-ac", VideoPlayback.Channels.ToString(), "-ar", VideoPlayback.SampleRate.ToString(), "-f", "s16le", "pipe:1"];
        var before = ChildrenCpu();
        var watch = Stopwatch.StartNew();
        var bytes = Drain(ffmpeg, pictures);
        Drain(ffmpeg, sound);
        var wall = watch.Elapsed.TotalMilliseconds;
        var cpu = ChildrenCpu() - before;
        var frames = Math.Max(1, bytes / (info.Width * info.Height * 4));
        return (cpu / frames, wall / frames);
    }

    private static long Drain(string ffmpeg, string[] args)
    {
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.BaseStream;
        var buffer = new byte[1 << 20];
        long total = 0;
        int n;
        while ((n = output.Read(buffer, 0, buffer.Length)) > 0) total += n;
        p.WaitForExit();
        return total;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] Rest;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>Processor milliseconds of this process's ended and reaped children.</summary>
    private static double ChildrenCpu()
    {
        // The runtime reaps an ended child on its own thread: give it a moment.
        Thread.Sleep(50);
        const int RUSAGE_CHILDREN = -1;
        if (GetRUsage(RUSAGE_CHILDREN, out var u) != 0) throw new InvalidOperationException("getrusage failed.");
        return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
    }
}
