using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;

namespace KagemiBench;

/// <summary>The app's top page in a 1080 × 1920 window, frame by frame, against a bare raylib loop drawing as much.</summary>
internal static class TopPageBench
{
    public const double Goal = 1.5;
    private const int Width = 1080, Height = 1920;
    internal const int Warmup = 60;
    private const int ShowBudget = 1800;

    public sealed record Result(double AppMedian, double BareMedian, DrawCensus Census, int Frames, bool TopPageShown)
    {
        public double Ratio => AppMedian / BareMedian;

        public string Report() =>
            $"Top page, {Width} × {Height} window, median of {Frames} frames in alternating rounds (each after {Warmup} to warm up)" +
            (TopPageShown ? "" : " [the top page never became fully visible; measured whatever was drawn]") + ":\n" +
            $"  the app's frame draws {Census}\n" +
            $"  app (engine + window renderer)   {AppMedian,8:0.000} ms\n" +
            $"  bare raylib, same quads/glyphs   {BareMedian,8:0.000} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})";
    }

    /// <summary>
    /// App and bare loop take turns for a few rounds and the frames of all rounds are pooled, so a
    /// busy spell of the machine weighs on both rather than on whichever ran during it.
    /// </summary>
    public static Result Run(int frames, int rounds = 3)
    {
        var app = new List<double>();
        var bare = new List<double>();
        DrawCensus? census = null;
        var shown = true;
        for (var round = 0; round < rounds; round++)
        {
            var (times, drawn, ok) = RunApp(frames);
            app.AddRange(times);
            census ??= drawn;
            shown &= ok;
            bare.AddRange(BareLoop.Run(census, Width, Height, frames, Warmup));
        }
        return new Result(Stats.Median(app), Stats.Median(bare), census!, frames * rounds, shown);
    }

    private static (List<double> Times, DrawCensus Census, bool Shown) RunApp(int frames)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try
        {
            var host = new RaylibHost("KagemiApp benchmark", storage, Width, Height) { TargetFps = 0 };
            var runtime = AppBootstrap.Start(host);
            try
            {
                var shown = false;
                for (var i = 0; i < ShowBudget && !(shown = TopPageShown()); i++) runtime.Frame();
                var times = Measure(runtime, frames);
                var (scale, offset) = host.Viewport;
                return (times, DrawCensus.Of(runtime.LastDrawList, scale, offset), shown);
            }
            finally
            {
                runtime.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static bool TopPageShown() =>
        GameObject.FindGlobal("Canvas/Canvas_top") is { } top && top.GetComponent<CanvasGroup>() is { Alpha: >= 1f };

    /// <summary>Frame times of a page that stays as it is, after the warm-up.</summary>
    internal static List<double> Measure(Runtime runtime, int frames)
    {
        // The page stands still, and a frame that changes nothing is not drawn: ask for each one to be.
        for (var i = 0; i < Warmup; i++)
        {
            runtime.RequestRedraw();
            runtime.Frame();
        }
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            runtime.RequestRedraw();
            runtime.Frame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
