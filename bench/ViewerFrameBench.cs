using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// The viewing scene's frame at 1080 × 1920, drawn every frame as while the visitor moves the sword:
/// the app's whole chain (free mode, the lights, the probe, bloom, the post pass, the top bar) against a
/// bare raylib program drawing the same meshes with the same shaders and passes; each pass's cost
/// (GPU work finished at its end); and frames shown a second, with the 60 Hz limit kept, against
/// model-viewer drawing the same model from the same camera in headless Chromium, with the cores each keeps busy.
/// </summary>
internal static class ViewerFrameBench
{
    public const double FrameGoal = 1.25;
    public const double FpsGoal = 2.0;
    private const int Width = 1080, Height = 1920;
    private const int Asset = 1001;
    private const double FpsSeconds = 8;

    public sealed record Rate(double Fps, double Cores);

    public sealed record Result(List<double> Ours, List<double> Bare, Dictionary<string, double> Passes, Rate OursRate, Rate BareRate, Rate Theirs, string TheirScale, int Frames)
    {
        public double Ratio => Stats.Median(Ours) / Stats.Median(Bare);

        public string Report()
        {
            var lines = new List<string>
            {
                $"Viewer frame, {Width} × {Height}, sword {Asset} in free mode, redrawn every frame, median of {Frames} frames:",
                $"  the app's viewer (whole chain and top bar)   {Stats.Median(Ours),8:0.00} ms",
                $"  bare raylib, same meshes, shaders, passes    {Stats.Median(Bare),8:0.00} ms",
                $"  ratio {Ratio:0.00}× (goal ≤ {FrameGoal}×: {Stats.Verdict(Ratio, FrameGoal)})",
                "  each pass of the viewer's 3D drawing (median, GPU work finished at the end of each pass):",
            };
            lines.AddRange(Passes.Select(p => $"    {p.Key,-30} {p.Value,8:0.00} ms"));
            var ratio = OursRate.Fps / Math.Max(1e-9, Theirs.Fps);
            lines.Add($"  frames shown a second with the 60 Hz limit kept, over {FpsSeconds:0} s (cores busy = CPU seconds / wall seconds):");
            lines.Add($"    the app's viewer   {OursRate.Fps,6:0.0} fps on {OursRate.Cores:0.0} cores");
            lines.Add($"    bare raylib        {BareRate.Fps,6:0.0} fps on {BareRate.Cores:0.0} cores");
            lines.Add($"    model-viewer       {Theirs.Fps,6:0.0} fps on {Theirs.Cores:0.0} cores (Chromium and its children; render scale {TheirScale})");
            lines.Add($"    ratio {ratio:0.00}× model-viewer's frames (goal ≥ {FpsGoal}× on fewer cores: {(ratio >= FpsGoal && OursRate.Cores < Theirs.Cores ? "met" : "NOT met")})");
            return string.Join("\n", lines);
        }
    }

    public static Result Run(int frames)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try
        {
            var (ours, passes, oursRate, scene, view) = RunApp(storage, frames);
            var bare = BareFrame.Run(scene, Width, Height, frames, 0);
            var bareRate = BareFrame.Run(scene, Width, Height, (int)(FpsSeconds * 60), 60);
            var (theirs, scale) = ModelViewerRate(view).GetAwaiter().GetResult();
            return new Result(ours, bare.FrameMs, passes, oursRate, new Rate(bareRate.Frames / bareRate.Seconds, bareRate.CpuSeconds / bareRate.Seconds), theirs, scale, frames);
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static (List<double>, Dictionary<string, double>, Rate, FrameScene, ReferenceView) RunApp(string storage, int frames)
    {
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(storage);
        var host = new RaylibHost("KagemiApp benchmark", storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        try
        {
            var topPage = WindowSteps.ReadyToView(runtime, Asset)
                ?? throw new InvalidOperationException("The content catalog did not load; build the content (bash scripts/setup.sh).");
            bool? shown = null;
            InGame.Load(InGame.Mode.Free, Asset, ok =>
            {
                shown = ok;
                // As the detail page does when its sword is shown: the pages make way, the scene is what is drawn.
                if (ok) AppManager.CanvasGroupHide(topPage);
            });
            Until(runtime, () => shown != null, "the sword");
            if (shown != true) throw new InvalidOperationException($"Sword {Asset} did not open in the viewing scene.");
            // The scene files come from the cache within a few frames, the probe is captured on the first drawn one.
            for (var i = 0; i < 120; i++) runtime.Frame();

            var times = new List<double>();
            var watch = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                Runtime.Current!.RequestRedraw();
                runtime.Frame();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            PassTimes.Clear();
            PassTimes.Enabled = true;
            for (var i = 0; i < Math.Min(frames, 120); i++)
            {
                Runtime.Current!.RequestRedraw();
                runtime.Frame();
            }
            PassTimes.Enabled = false;
            // The probe is captured once a viewing; on the frames after, its pass only checks it is current.
            var passes = PassTimes.Times.ToDictionary(p => p.Key, p => Stats.Median(p.Value));

            host.TargetFps = 60;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var shownFrames = 0;
            var all = Stopwatch.StartNew();
            while (all.Elapsed.TotalSeconds < FpsSeconds)
            {
                Runtime.Current!.RequestRedraw();
                runtime.Frame();
                shownFrames++;
            }
            var seconds = all.Elapsed.TotalSeconds;
            var rate = new Rate(shownFrames / seconds, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / seconds);

            var frame = ((RaylibRenderer)((IHost)host).Renderer).Scene3D.Frame;
            var scene = FrameScene.Of(frame);
            var camera = InGame.CurrentCamera!;
            var sword = StandMode.WorldBounds(InGame.CurrentModel!).Center;
            var forward = camera.Transform.Forward;
            var target = camera.Transform.Position + forward * Vector3.Dot(sword - camera.Transform.Position, forward);
            var view = ReferenceView.FromCamera(Asset, camera.Transform.Position, target, camera.FieldOfView);
            return (times, passes, rate, scene, view);
        }
        finally
        {
            runtime.Dispose();
            EmbeddedServer.Stop();
        }
    }

    /// <summary>model-viewer turning the sword slowly (so it draws every frame), its frames counted over the same span.</summary>
    private static async Task<(Rate, string)> ModelViewerRate(ReferenceView view)
    {
        await using var page = await ModelViewerPage.OpenAsync(view, Width, Height, turning: true);
        await Task.Delay(2000);
        var pid = page.BrowserProcessId;
        var cpu = ProcessTreeCpu.Seconds(pid);
        var start = await page.Page.EvaluateExpressionAsync<int>("window.frames");
        var watch = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(FpsSeconds));
        var end = await page.Page.EvaluateExpressionAsync<int>("window.frames");
        var seconds = watch.Elapsed.TotalSeconds;
        var used = ProcessTreeCpu.Seconds(pid) - cpu;
        // Each change of the drawn size is reported; pinned, the only one is the first, at the full size.
        var scales = await page.Page.EvaluateExpressionAsync<string[]>("window.renderScales");
        var scale = scales.Length == 0 ? "not reported" : string.Join(", then ", scales.Distinct());
        return (new Rate((end - start) / seconds, used / seconds), scale);
    }

    private static void Until(Runtime runtime, Func<bool> condition, string what) => WindowSteps.Until(runtime, condition, what);
}
