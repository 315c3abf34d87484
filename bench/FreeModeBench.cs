/*
 * Measures the viewer in two stages. The app stage starts the real app, waits until the sword and
 * its camera are loaded, times single drags, then replays the recorded gestures while storing each
 * frame's time and a copy of its 3D scene. Once that runtime is disposed, the bare program gets
 * the stored scenes, and its times complete the result. Input comes from xdotool as a separate
 * process, so frames must keep running while it works; the drags and the replay share one runtime
 * and camera, the drags going first.
 */
using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.FreeMode;
using KagemiApp.Networking;
using KagemiApp.Tests.Viewer;
using KagemiApp.Tests.Window;
using Raylib_cs;

namespace KagemiBench;

/// <summary>
/// Free mode in a 1080 × 1920 window played by xdotool from the recorded gestures (swipes, flick,
/// double tap, pinch, two flips, the light sweep), every frame drawn, against the bare raylib program
/// of the viewer's passes (<see cref="BareFrame"/>) drawing what the app's 3D pass drew frame by frame
/// (camera poses, the sword's turns, the moving lights), in the same run; and the delay from a
/// drag's mouse movement to the moved camera being drawn, in frames.
/// </summary>
internal static class FreeModeBench
{
    public const double MedianGoal = 1.25, TailGoal = 1.5;
    private const int Width = 1080, Height = 1920;
    private const int Asset = 1001;
    private const int Budget = 3000;
    private const string Title = "KagemiApp free mode benchmark";
    private const string Script = "free-gestures.input";

    /// <summary>
    /// When Failure is set the other values are only placeholders, so Report tests it before
    /// computing anything. Path holds the scenes handed to the bare program.
    /// </summary>
    public sealed record Result(List<double> App, List<double> Bare, List<FrameScene> Path, List<int> DragFrames, (float Min, float Max) PathT, int Flips, string? Failure)
    {
        public string Report()
        {
            if (Failure != null) return $"Free mode: not measured ({Failure})";
            var (am, ap, bm, bp) = (Stats.Median(App), Percentile(App, 0.99), Stats.Median(Bare), Percentile(Bare, 0.99));
            return $"Free mode, {Width} × {Height} window, sword {Asset}, the recorded gestures played by xdotool ({App.Count} frames, every one drawn; the camera ran t {PathT.Min:0.00}–{PathT.Max:0.00} on its path, {Flips} turns of the sword):\n" +
                $"  free mode (multisampled HDR scene pass, bloom, post-processing, UI)        median {am,6:0.00} ms, p99 {ap,6:0.00} ms\n" +
                $"  bare raylib, same meshes, shaders and passes, the app's camera poses, turns and lights frame by frame\n" +
                $"                                                                              median {bm,6:0.00} ms, p99 {bp,6:0.00} ms\n" +
                $"  ratio median {am / bm:0.00}× (goal ≤ {MedianGoal}×: {Stats.Verdict(am / bm, MedianGoal)}), p99 {ap / bp:0.00}× (goal ≤ {TailGoal}×: {Stats.Verdict(ap / bp, TailGoal)})\n" +
                $"  drag to drawn camera: {DragFrames.Count} drags, at most {DragFrames.DefaultIfEmpty(-1).Max()} frame(s) from the frame that took the movement in (goal 1: {(DragFrames.Count > 0 && DragFrames.Max() <= 1 ? "meets the goal" : "misses the goal")})";
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        // Nearest rank: for 250 values and p 0.99, 247.5 rounds up to 248, so index 247 is read.
        // An empty list gives NaN.
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    public static Result Run()
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try
        {
            var app = RunApp(storage);
            if (app.Failure != null) return app;
            // RunApp has disposed the app's runtime by now, so the two don't compete for the
            // machine. The recorded scenes set the number of frames.
            return app with { Bare = BareFrame.Run(app.Path, Width, Height, app.Path.Count, 0).FrameMs };
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs four folders from the build output, as from bench/bin/Release/framework to the
    /// repository root; the gesture script is looked up from there.
    /// </summary>
    private static string Repository => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));

    private static Result RunApp(string storage)
    {
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(storage);
        // A zero target asks for no frame cap, since a cap would show up in the frame times.
        var host = new RaylibHost(Title, storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        try
        {
            if (WindowSteps.ReadyToView(runtime, Asset) == null) return Failed("the content catalog did not load; build the content (bash scripts/setup.sh)");
            // Stays null until the callback answers. Either answer ends the wait; the later wait
            // is the one that requires the viewer itself to be loaded.
            bool? shown = null;
            InGame.Load(InGame.Mode.Free, Asset, ok => shown = ok);
            Until(runtime, () => shown != null, "the sword");
            // As the detail page does once the sword is shown: the app's pages make way for the viewer's.
            var pages = AppManager.Instance!.GameObject.Find("Canvas")!.Transform;
            for (var i = 0; i < pages.ChildCount; i++) AppManager.CanvasGroupHide(pages.GetChild(i).GameObject.GetComponent<CanvasGroup>());
            // Waits for the control, its camera, the busy indicator and all pending assets
            // together, so that loading doesn't fall into the measured frames.
            Until(runtime, () => FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived && AssetLoader.PercentComplete() == 1f, "free mode");
            for (var i = 0; i < 60; i++) runtime.Frame();
            var free = FreeModeControl.Instance!;
            // The anchors make xdotool match the exact title, and --sync makes it wait for the
            // window to appear. It prints one id per line, of which the first is used.
            var window = XDo("search", "--sync", "--name", "^" + Title + "$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window == null) return Failed("xdotool could not find the window (is xdotool installed?)");

            var drags = DragDelays(runtime, free, window, 10);
            var script = InputScript.Parse(File.ReadAllLines(Path.Combine(Repository, "tests", "App.Tests", "Viewer", "Scripts", Script)));
            var renderer = ((RaylibRenderer)((IHost)host).Renderer).Scene3D;
            var (times, path, range, flips) = Replay(runtime, free, renderer, script, window);
            // Bare is left empty here for Run to fill in.
            return new Result(times, [], path, drags, range, flips, null);
        }
        finally
        {
            // The app goes before the server it may still be talking to.
            runtime.Dispose();
            EmbeddedServer.Stop();
        }
    }

    private static Result Failed(string why) => new([], [], [], [], (0, 0), 0, why);

    /// <summary>Frames from the one that took a drag's movement in to the one that drew the camera moved by it.</summary>
    private static List<int> DragDelays(Runtime runtime, FreeModeControl free, string window, int drags)
    {
        // The handler keeps the number of the last frame really drawn, as a frame may run without
        // drawing.
        var drawn = -1;
        runtime.FrameDrawn += () => drawn = Time.FrameCount;
        var result = new List<int>();
        for (var i = 0; i < drags; i++)
        {
            // Press heights cycle through 800, 840, 880, 920 and 960.
            var y = 800 + 40 * (i % 5);
            XDo("mousemove", "--window", window, "540", y.ToString(), "mousedown", "1");
            Until(runtime, () => Input.Touches.Any(t => t.Phase is TouchPhase.Began or TouchPhase.Stationary), "the press");
            // Holds the press for ten frames so that it is over before the movement starts.
            for (var f = 0; f < 10; f++) runtime.Frame();
            var at = free.Camera!.ReturnT();
            // Not waited for: frames have to run on while xdotool delivers the movement, or its
            // arrival could not be pinned to one.
            using var move = Begin("mousemove", "--window", window, "540", (y + 60).ToString());
            var tookIn = -1;
            for (var f = 0; f < Budget; f++)
            {
                runtime.Frame();
                if (tookIn < 0 && Input.Touches.Any(t => t.Phase == TouchPhase.Moved)) tookIn = Time.FrameCount;
                // Needs all three: the movement taken in, the camera's value changed from before
                // it, and this very frame drawn.
                if (tookIn >= 0 && free.Camera.ReturnT() != at && drawn >= Time.FrameCount)
                {
                    // Counts both ends: taken in and drawn in frame 500 gives 1, drawn in frame
                    // 502 gives 3. A drag that never gets here within the budget adds no entry.
                    result.Add(Time.FrameCount - tookIn + 1);
                    break;
                }
            }
            XDo("mouseup", "1");
            // Gives motion left over from the release time to fade before the next drag reads its
            // starting value.
            for (var f = 0; f < 90; f++) runtime.Frame();
        }
        return result;
    }

    /// <summary>The script replayed, each frame's time and what its 3D pass drew, for the bare program to draw the same.</summary>
    private static (List<double>, List<FrameScene>, (float, float), int) Replay(Runtime runtime, FreeModeControl free, Scene3DRenderer renderer, InputScript script, string window)
    {
        var last = script.Checks.Last();
        // Scales the recorded coordinates to this window's width: a script recorded 540 wide is
        // played at 2.
        using var run = XDoToolScript.Start(XDoToolScript.Commands(script, window, null, last, scale: Width / script.Window.X));
        var times = new List<double>();
        var path = new List<FrameScene>();
        var watch = new Stopwatch();
        // Starts reversed so that the first value, if within 0 to 1, becomes both ends of the
        // range.
        var (min, max) = (1f, 0f);
        var flips = 0;
        var wasRotating = false;
        while (!run.HasExited)
        {
            // Every frame draws, as it would while the sword moves.
            runtime.RequestRedraw();
            // Only the frame itself is timed; copying the scene comes after the reading.
            watch.Restart();
            runtime.Frame();
            times.Add(watch.Elapsed.TotalMilliseconds);
            // A frame without a 3D pass keeps its time but adds no scene, so the path can be
            // shorter than the list of times.
            if (!renderer.Frame.IsEmpty) path.Add(FrameScene.Of(renderer.Frame));
            var t = free.Camera!.ReturnT();
            (min, max) = (MathF.Min(min, t), MathF.Max(max, t));
            // Counts only the change from still to rotating, so a turn lasting many frames is one
            // flip.
            if (free.IsRotating && !wasRotating) flips++;
            wasRotating = free.IsRotating;
        }
        return (times, path, (min, max), flips);
    }

    private static void Until(Runtime runtime, Func<bool> condition, string what) => WindowSteps.Until(runtime, condition, what, Budget);

    /// <summary>
    /// Returns without waiting, and the caller disposes the process. A missing xdotool surfaces
    /// here as a Win32Exception, which XDo turns into null.
    /// </summary>
    private static Process Begin(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static string? XDo(params string[] args)
    {
        try
        {
            using var p = Begin(args);
            // Reading to the end before waiting keeps a full pipe from blocking xdotool.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
