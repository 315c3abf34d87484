/*
 * Drives the real app frame by frame through the guided tour, then reads the same assets without
 * the app, and reports two ratios. Run owns a temporary storage folder that must outlive both
 * halves, because the bundles RunApp caches there are what BareTourLoad reads afterwards. RunApp
 * signs in, loads the catalog, enters free mode and then plays rounds of free mode, first step,
 * remaining steps and back to free mode. Waiting is done by running frames until a condition such
 * as Ready, Shown or FetchedAhead holds, with Budget as the frame limit.
 */
using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Audio;
using KagemiApp.NaviMode;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// The guided tour in a 1080 × 1920 window, its bundles cached. The frames of its step changes
/// (camera, light and sword easing together, the text and picture shown, the narration started)
/// against free-mode frames drawing the same sword in the same run; and the mode switch to the first
/// step with its picture and narration ready against a bare read of those three assets from the
/// cached bundles (<see cref="BareTourLoad"/>).
/// </summary>
internal static class TourBench
{
    public const double FrameGoal = 1.25;
    public const double FirstStepGoal = 1.5;
    private const int Width = 1080, Height = 1920;
    /// <summary>
    /// Limit in frames, not milliseconds, for each single wait; every step change gets the full
    /// amount anew.
    /// </summary>
    private const int Budget = 5000;
    private const int Sword = 1, Asset = 1001;
    /// <summary>
    /// Taken once a round, so three timed rounds pool 720 free-mode frames.
    /// </summary>
    private const int FreeFrames = 240;

    /// <summary>
    /// Where the first step's time goes: the switch itself, the node file's answer, and the frames until
    /// its picture and narration are there; and the fetch of those three ahead, in free mode, from its
    /// return until they are in (work moved before the switch, not left out).
    /// </summary>
    public sealed record Breakdown(double Switch, double NodeFile, double Frames, double Ahead, double AheadFrames);

    /// <summary>
    /// Times are in milliseconds. FirstStep and FirstShown are read from one running stopwatch
    /// started at the mode switch, so FirstShown contains FirstStep and their difference is the
    /// wait for the window.
    /// </summary>
    public sealed record Result(double StepFrame, double StepFrameP95, double FreeFrame, int StepFrames, double FirstStep, double FirstShown, Breakdown Parts, double Bare, int Rounds)
    {
        /// <summary>
        /// Below 1 means a step frame is cheaper than a free-mode one; 10 ms against 8 ms gives
        /// 1.25, just at the goal.
        /// </summary>
        public double FrameRatio => StepFrame / FreeFrame;
        public double FirstRatio => FirstStep / Bare;

        public string Report() =>
            $"Guided tour, {Width} × {Height} window, sword {Asset} with its bundles cached, {Rounds} rounds:\n" +
            $"  frame during step changes (median of {StepFrames}) {StepFrame,8:0.00} ms (95th percentile {StepFrameP95:0.00} ms)\n" +
            $"  free-mode frame, same sword (median)        {FreeFrame,8:0.00} ms\n" +
            $"  ratio {FrameRatio:0.00}× (goal ≤ {FrameGoal}×: {Stats.Verdict(FrameRatio, FrameGoal)})\n" +
            $"  mode switch to the first step moving, its picture and narration ready (median) {FirstStep,8:0.0} ms\n" +
            $"    the switch {Parts.Switch:0.0} ms, the node file read and its first step run at {Parts.NodeFile:0.0} ms, ready after {Parts.Frames:0} frames\n" +
            $"    (the three fetched ahead while free mode showed the sword: in {Parts.Ahead:0.0} ms, {Parts.AheadFrames:0} frames after free mode came back)\n" +
            $"    (shown in its window after its {FirstShown - FirstStep:0} ms move: {FirstShown:0.0} ms)\n" +
            $"  bare: node file, picture and narration read from the cached bundles and decoded {Bare,8:0.0} ms\n" +
            $"  ratio {FirstRatio:0.00}× (goal ≤ {FirstStepGoal}×: {Stats.Verdict(FirstRatio, FirstStepGoal)})";
    }

    /// <summary>
    /// Needs at least one round: RunApp plays one more than asked and drops the first, so 0 would
    /// leave no samples to take a median of.
    /// </summary>
    public static Result Run(int rounds = 3)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-tour-bench-").FullName;
        try
        {
            var (steps, free, first, shown, parts, assets) = RunApp(storage, rounds);
            // Runs only after RunApp has disposed the runtime and stopped the server, so the app
            // does not compete with the bare read.
            var bare = BareTourLoad.Run(storage, assets, 5);
            var sorted = steps.Order().ToArray();
            // The percentile is the sample at 95% of the sorted length, rounded down: of 200
            // frames, index 190. The index stays inside the array as long as there is one sample.
            return new Result(Stats.Median(steps), sorted[(int)(sorted.Length * 0.95)], Stats.Median(free), steps.Count, Stats.Median(first), Stats.Median(shown), parts, Stats.Median(bare), rounds);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result, or the exception
            // already on its way out.
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static (List<double> Steps, List<double> Free, List<double> First, List<double> Shown, Breakdown Parts, string[] Assets) RunApp(string storage, int rounds)
    {
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(storage);
        // No frame rate cap: time spent waiting for the next frame slot would otherwise count on
        // both sides and pull the ratio towards 1.
        var host = new RaylibHost("KagemiApp tour benchmark", storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        try
        {
            Until(runtime, () => InGameLoader.Instance != null && GameObject.FindGlobal("Canvas/Canvas_top") is { } top && top.GetComponent<CanvasGroup>() is { Alpha: >= 1f }, "the top page");
            // A missing user code or one-time id is not reported here but passed on as an empty
            // string; the sign-in check below is the one that throws.
            var code = ApiRoundTripBench.Await<Users.Result?>(runtime, done => new WebAPI().Users(done))?.user?.user_code ?? "";
            var otid = ApiRoundTripBench.Await<string?>(runtime, done => new WebAPI().OneTimeId(done)) ?? "";
            if (!ApiRoundTripBench.Await<bool>(runtime, done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)))
                throw new InvalidOperationException("The content catalog did not load; build the content (bash scripts/setup.sh).");
            if (ApiRoundTripBench.Await<Login.Result?>(runtime, done => new WebAPI().Login(code, otid, done)) == null)
                throw new InvalidOperationException("The benchmark could not sign in to the server inside the app.");
            // The master data is cut down to one sword, so the card selected and the asset id used
            // later for the node file path belong together.
            AppManager.GameDataManager!.SetMasterData([new MasterSwordWithDetail { id = Sword, asset_id = Asset }]);
            var app = AppManager.Instance!;
            app.OnCatalogCardSelect(Sword, false);
            app.LoadInGame();
            Until(runtime, () => KagemiApp.FreeMode.FreeModeControl.Instance is { IsLoaded: true } && !Indicator.Actived, "free mode");

            var steps = new List<double>();
            var free = new List<double>();
            var first = new List<double>();
            var shown = new List<double>();
            var switches = new List<double>();
            var parsed = new List<double>();
            var hops = new List<double>();
            var ahead = new List<double>();
            var aheadFrames = new List<double>();
            string[] assets = [];
            // The first round reads the bundles from the server into the cache; the timed ones find them there.
            for (var round = 0; round <= rounds; round++)
            {
                var freeTimes = FreeModeFrames(runtime);
                var watch = Stopwatch.StartNew();
                InGame.ChangeMode(InGame.Mode.Navi);
                var switched = watch.Elapsed.TotalMilliseconds;
                var framesToReady = 0;
                // Zero marks "no node yet". If the switch itself already set a node, its own time
                // stands; otherwise the loop stores the time after the first frame that has one.
                var parsedAt = Node.Current != null ? switched : 0.0;
                // The test comes before the frame, so files already in when the switch returns
                // give a count of 0.
                for (; framesToReady < Budget && !(Node.Current is { } n0 && Ready(n0)); framesToReady++)
                {
                    runtime.Frame();
                    if (parsedAt == 0 && Node.Current != null) parsedAt = watch.Elapsed.TotalMilliseconds;
                }
                var ready = watch.Elapsed.TotalMilliseconds;
                Until(runtime, () => Node.Current is { } n && Shown(n), "the first step in its window");
                var atWindow = watch.Elapsed.TotalMilliseconds;
                var nodes = NaviModeControl.Instance!.DB!.MasterData;
                assets = [NaviModeControl.NodeFilePath(Asset), NaviModeControl.AssetPath(nodes[0].View!.image), NaviModeControl.AssetPath(nodes[0].View!.audio)];
                var stepTimes = new List<double>();
                // Starts at 1 because the first step is timed by the mode switch: four nodes give
                // three changes.
                for (var i = 1; i < nodes.Count; i++)
                {
                    var next = nodes[i];
                    // Completing a step is what moves the tour on. The call falls outside the
                    // timed frames; only the frames that follow are measured.
                    nodes[i - 1].View!.onCompleted!(true);
                    stepTimes.AddRange(TimedUntil(runtime, () => Shown(next)));
                }
                // Started before the mode change, so the way back to free mode is part of the time
                // ahead.
                var back = Stopwatch.StartNew();
                var frameAtBack = Time.FrameCount;
                InGame.ChangeMode(InGame.Mode.Free);
                Until(runtime, () => KagemiApp.FreeMode.FreeModeControl.Instance is { IsLoaded: true } && !Indicator.Actived, "free mode again");
                // This also prepares the next round, whose switch then starts with the files in.
                // FetchedAhead wants exactly three handles under the tour's path, so any other
                // number keeps it waiting.
                if (!FetchedAhead()) Until(runtime, FetchedAhead, "the tour's first files fetched ahead");
                ahead.Add(back.Elapsed.TotalMilliseconds);
                aheadFrames.Add(Time.FrameCount - frameAtBack);
                // Skipped only here, since the untimed round must run to its end to fill the cache
                // and fetch ahead.
                if (round == 0) continue;
                free.AddRange(freeTimes);
                steps.AddRange(stepTimes);
                first.Add(ready);
                shown.Add(atWindow);
                switches.Add(switched);
                parsed.Add(parsedAt);
                hops.Add(framesToReady);
            }
            // Each part has its own median, so the parts may come from different rounds and need
            // not add up.
            return (steps, free, first, shown, new Breakdown(Stats.Median(switches), Stats.Median(parsed), Stats.Median(hops), Stats.Median(ahead), Stats.Median(aheadFrames)), assets);
        }
        finally
        {
            runtime.Dispose();
            EmbeddedServer.Stop();
        }
    }

    // Free mode drawing the sword every frame, as while the visitor moves it.
    private static List<double> FreeModeFrames(Runtime runtime)
    {
        var times = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < FreeFrames; i++)
        {
            watch.Restart();
            // A frame that changes nothing is not drawn; without this request the free-mode side
            // would look too cheap and the ratio too high.
            Runtime.Current.RequestRedraw();
            runtime.Frame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Asks for progress only on paths that have a handle. This is about files loaded, while Shown
    /// is about what the visitor sees and hears.
    /// </summary>
    private static bool Ready(Node node) =>
        AssetLoader.GetHandleList() is var handles
        && handles.Contains(NaviModeControl.AssetPath(node.View!.image)) && AssetLoader.PercentComplete(NaviModeControl.AssetPath(node.View.image)) >= 1f
        && handles.Contains(NaviModeControl.AssetPath(node.View.audio)) && AssetLoader.PercentComplete(NaviModeControl.AssetPath(node.View.audio)) >= 1f;

    // The node file and its first step's picture and narration, all in.
    private static bool FetchedAhead() =>
        AssetLoader.GetHandleList().Where(a => a.Contains("/Navi/", StringComparison.Ordinal)).ToArray() is { Length: 3 } navi
        && navi.All(a => AssetLoader.PercentComplete(a) >= 1f);

    /// <summary>
    /// Holds only while the narration is playing, so a step without a playing voice never counts as
    /// shown.
    /// </summary>
    private static bool Shown(Node node) =>
        Node.Current == node && InGameLoader.Instance!.top.windowB is { ActiveSelf: true }
        && NaviModeControl.Instance!.canvas is { Alpha: >= 1f } && Voice() is { IsPlaying: true };

    /// <summary>
    /// Found by its exact object name, inactive objects included; renaming that object would keep
    /// Shown false.
    /// </summary>
    private static AudioSource? Voice() =>
        AudioManager.Instance?.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).FirstOrDefault(s => s.GameObject.Name == "VOICE");

    /// <summary>
    /// The condition is tested outside the stopwatch, and the last time belongs to the frame that
    /// fulfilled it. Unlike FreeModeFrames it requests no redraw, so each frame costs what the step
    /// change itself causes. If the condition already holds, the list is empty.
    /// </summary>
    private static List<double> TimedUntil(Runtime runtime, Func<bool> condition)
    {
        var times = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < Budget && !condition(); i++)
        {
            watch.Restart();
            runtime.Frame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static void Until(Runtime runtime, Func<bool> condition, string what) => WindowSteps.Until(runtime, condition, what, Budget);
}
