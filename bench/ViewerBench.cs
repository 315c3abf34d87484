using System.Diagnostics;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// The viewing scene in a 1080 × 1920 window: from 鑑賞する (<see cref="InGame.Load"/>) to the first frame
/// that draws the sword, its bundles cached, against a bare raylib program that reads the same bundles,
/// decodes, uploads and draws the sword once (<see cref="BareViewerOpen"/>); then viewing after viewing,
/// the process's memory and the GPU objects left. The first opening of a sword in the process
/// captures its reflection probe; the repeats take the capture kept from it, so both are shown, the
/// first openings as the median of the timed sword's and six others' (one sample each).
/// </summary>
internal static class ViewerBench
{
    public const double OpenGoal = 1.5;
    public const double LeakGoal = 0.10;
    private const int Width = 1080, Height = 1920;
    private const int Budget = 3000;
    private const int Asset = 1001;
    // Viewed first, so the programs the scene needs are compiled (the bare program compiles its own before its clock).
    private const int WarmAsset = 1002;
    // Opened once each before the timed sword, beside its own first opening: a first opening captures its probe.
    private static readonly int[] OtherAssets = [1003, 1004, 1005, 1006, 1007, 1008];

    public sealed record Result(double FirstOpen, int FirstOpenings, double OpenMedian, double InSceneMedian, double BareMedian, int FirstCaptures, int RepeatCaptures,
        List<(long Rss, int Meshes, int Textures, int Objects)> AfterEach, long FirstViewingRss)
    {
        public double Ratio => OpenMedian / BareMedian;
        public double FirstRatio => FirstOpen / BareMedian;

        private double Growth(Func<(long Rss, int Meshes, int Textures, int Objects), double> of) =>
            (of(AfterEach[^1]) - of(AfterEach[0])) / Math.Max(1, of(AfterEach[0]));

        public string Report()
        {
            var rss = Growth(s => s.Rss);
            var meshes = Growth(s => s.Meshes);
            var textures = Growth(s => s.Textures);
            var objects = Growth(s => s.Objects);
            return $"Viewing scene, {Width} × {Height} window, sword {Asset} with its bundles cached, {AfterEach.Count} viewings in a row (sword {WarmAsset} viewed before, and {OtherAssets.Length} others once each):\n" +
                $"  鑑賞する to the first drawn sword, a sword's first opening in the process (median of {FirstOpenings} swords) {FirstOpen,8:0.0} ms (probe captured {FirstCaptures}× in all; ratio {FirstRatio:0.00}×: {Stats.Verdict(FirstRatio, OpenGoal)})\n" +
                $"  鑑賞する to the first drawn sword, the {AfterEach.Count - 1} repeats (median) {OpenMedian,8:0.0} ms (probe captured {RepeatCaptures}× in all: the first capture kept)\n" +
                $"    of which until the model is in the scene  {InSceneMedian,8:0.0} ms (unpacking, reading, pictures; the rest is the first frame: uploads, probe capture, the passes)\n" +
                $"  bare raylib: decrypt and unpack the same bundles, decode, upload, mip levels, one PBR draw {BareMedian,8:0.0} ms\n" +
                $"  ratio {Ratio:0.00}× (goal ≤ {OpenGoal}×: {Stats.Verdict(Ratio, OpenGoal)})\n" +
                $"  after the first and the last viewing: memory {AfterEach[0].Rss / 1048576.0:0} → {AfterEach[^1].Rss / 1048576.0:0} MiB ({rss:+0.0%;-0.0%}; " +
                $"{FirstViewingRss / 1048576.0:0} MiB after the process's first viewing, {(AfterEach[^1].Rss - FirstViewingRss) / (double)FirstViewingRss:+0.0%;-0.0%} to the last), " +
                $"GPU meshes {AfterEach[0].Meshes} → {AfterEach[^1].Meshes}, pictures {AfterEach[0].Textures} → {AfterEach[^1].Textures}, " +
                $"scene objects {AfterEach[0].Objects} → {AfterEach[^1].Objects} " +
                $"(goal within {LeakGoal:0%}: {(new[] { rss, meshes, textures, objects }.Max() <= LeakGoal ? "met" : "NOT met")})";
        }
    }

    private static readonly List<double> loaded = new();

    public static Result Run(int viewings = 20)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try
        {
            var (open, captures, after, firstRss, scene) = RunApp(storage, viewings);
            var bare = BareViewerOpen.Run(Path.Combine(storage, BundleFolder), Asset, scene, Width, Height, 7);
            var firsts = OtherAssets.Length + 1;
            return new Result(Stats.Median(open.Take(firsts).ToList()), firsts, Stats.Median(open.Skip(firsts).ToList()), Stats.Median(loaded),
                Stats.Median(bare), captures.Take(firsts).Sum(), captures.Skip(firsts).Sum(), after, firstRss);
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    // Where the app keeps its downloaded bundles under its storage directory.
    private const string BundleFolder = "bundles";

    private static (List<double> Open, List<int> Captures, List<(long, int, int, int)> After, long FirstRss, BareViewerOpen.Scene Scene) RunApp(string storage, int viewings)
    {
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(storage);
        var host = new RaylibHost("KagemiApp benchmark", storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        try
        {
            var topPage = WindowSteps.ReadyToView(runtime, Asset)
                ?? throw new InvalidOperationException("The content catalog did not load; build the content (bash scripts/setup.sh).");

            int[] order = [WarmAsset, .. OtherAssets, .. Enumerable.Repeat(Asset, viewings)];
            AppManager.GameDataManager!.SetMasterData(order.Distinct().Select(a => new MasterSwordWithDetail { id = a, asset_id = a }).ToArray());
            var open = new List<double>();
            var captures = new List<int>();
            loaded.Clear();
            var after = new List<(long, int, int, int)>();
            var firstRss = 0L;
            BareViewerOpen.Scene? scene = null;
            foreach (var a in order.Skip(1).Distinct()) Fetch(runtime, a);
            // The first viewing downloads its own bundles; the timed ones find theirs cached.
            for (var i = 0; i < order.Length; i++)
            {
                var sword = order[i];
                // A different sword in between would keep its model: release it, as a second sword would.
                InGameLoader.UnloadAsset("Model/");
                var captured = host.Renderer.Scene3D.ProbeCaptures;
                var watch = Stopwatch.StartNew();
                bool? shown = null;
                var inScene = 0.0;
                InGame.Load(InGame.Mode.Free, sword, ok =>
                {
                    shown = ok;
                    inScene = watch.Elapsed.TotalMilliseconds;
                    // As the detail page does when its sword is shown: the pages make way, the scene is what is drawn.
                    if (ok) AppManager.CanvasGroupHide(topPage);
                });
                // The callback comes early in a frame; the sword is drawn at the end of that frame or a later one.
                Until(runtime, () => shown != null && runtime.LastFrameDrawn && SwordDrawn(), "the sword");
                watch.Stop();
                if (shown != true) throw new InvalidOperationException($"Sword {sword} did not open; build the content (bash scripts/setup.sh).");
                if (i > 0)
                {
                    open.Add(watch.Elapsed.TotalMilliseconds);
                    loaded.Add(inScene);
                    captures.Add(host.Renderer.Scene3D.ProbeCaptures - captured);
                }
                for (var f = 0; f < 10; f++) runtime.Frame();
                // The other sword is looked at until the scene rests, as a visitor does: its quiet frames
                // make the programs the viewer may need next, once for the process.
                var quiet = 0;
                if (i == 0) Until(runtime, () => (quiet = runtime.LastFrameDrawn ? 0 : quiet + 1) >= 30, "the scene at rest");
                if (sword == Asset) scene ??= BareViewerOpen.Record();
                InGame.Unload();
                for (var f = 0; f < 5; f++) runtime.Frame();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                // The window frees GPU objects whose owners were collected at its sweep, every few hundred frames.
                for (var f = 0; f < 301; f++) runtime.Frame();
                var (meshes, textures) = host.GpuObjects;
                if (sword == Asset) after.Add((Process.GetCurrentProcess().WorkingSet64, meshes, textures, SceneObjects()));
                if (i == 0) firstRss = Process.GetCurrentProcess().WorkingSet64;
            }
            return (open, captures, after, firstRss, scene!);
        }
        finally
        {
            runtime.Dispose();
            EmbeddedServer.Stop();
        }
    }

    /// <summary>The sword's model and scene bundles fetched into the cache without viewing it, as an earlier session leaves them.</summary>
    private static void Fetch(Runtime runtime, int asset)
    {
        bool modelIn = false, paramIn = false;
        AssetLoader.Load<GameObject>(InGameLoader.ModelPath(asset), _ => modelIn = true);
        AssetLoader.Load<TextAsset>(InGameLoader.LightParameterPath(asset), _ => paramIn = true);
        Until(runtime, () => modelIn && paramIn, $"the bundles of sword {asset}");
        AssetLoader.Unload(InGameLoader.ModelPath(asset));
        AssetLoader.Unload(InGameLoader.LightParameterPath(asset));
    }

    // Objects left behind by a viewing pile up here, however small each one is.
    private static int SceneObjects() =>
        SceneManager.LoadedScenes.Sum(s => s.RootObjects.Sum(r => r.Transform.Descendants().Count() + 1));

    // The scene's own meshes are boxes and planes of a few vertices; the sword has thousands.
    private static bool SwordDrawn()
    {
        var frame = new Scene3DFrame();
        frame.Collect();
        return frame.Views.Any(v => v.Draws.Any(d => d.Mesh.VertexCount > 1000));
    }

    private static void Until(Runtime runtime, Func<bool> condition, string what) => WindowSteps.Until(runtime, condition, what, Budget);
}
