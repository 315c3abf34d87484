using System.Diagnostics;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// From the home page's select button to the catalog with every card's picture shown: the sync's
/// n + 2 calls one after another through the app's task and client, then the cards built from their
/// template with their pictures through the loader. Beside it, in the same run, a bare loop making
/// the same calls with a plain HttpClient and the same picture loads straight from the loader. Once
/// with the built exhibition (eight swords) and once with a seed of 200 swords, to show how it grows.
/// </summary>
internal static class CatalogSyncBench
{
    public const double Goal = 1.5;

    public sealed record Result(int Swords, double AppMillis, double BareMillis, double ReleaseMillis, int Runs, double SyncMillis, int Frames, bool Window)
    {
        public double Ratio => AppMillis / BareMillis;

        public string Line() => Window
            ? $"  {Swords,3} swords in the real window at 60 fps: app {AppMillis,8:0.00} ms ({Frames} frames; the catalog shown after {SyncMillis:0.00} ms)   ratio {Ratio:0.00}× to the bare loop above ({Stats.Verdict(Ratio, Goal)})"
            : $"  {Swords,3} swords: app {AppMillis,8:0.00} ms ({AppMillis * 1000 / Swords,6:0} µs a sword)   bare {BareMillis,8:0.00} ms ({BareMillis * 1000 / Swords,6:0} µs a sword)   ratio {Ratio:0.00}× ({Stats.Verdict(Ratio, Goal)})\n" +
              $"             the app's run: the catalog shown after {SyncMillis:0.00} ms, {Frames} frames, an undrawn one waiting for the next reply as in the window; a release of unused assets and collection takes {ReleaseMillis:0.00} ms";
    }

    public static string Report(IReadOnlyList<Result> results) =>
        $"Catalog sync and cards with all pictures, from the select button to the last picture shown, median of {results[0].Runs} alternating runs (goal ≤ {Goal}×):\n" +
        string.Join("\n", results.Select(r => r.Line()));

    /// <summary>The headless app with the built exhibition and with 200 swords; with <paramref name="window"/>, the built exhibition again in the real window, whose frames keep their rate.</summary>
    public static IReadOnlyList<Result> Run(int runs, bool window = false)
    {
        var content = BenchServer.FindContent();
        var built = Path.Combine(content, "seed", "seed.json");
        var large = Directory.CreateTempSubdirectory("kagemi-seed-200-").FullName;
        try
        {
            var seed = WriteSeed(built, large, 200);
            var eight = RunWith(content, built, 8, runs, false);
            var results = new List<Result> { eight, RunWith(content, seed, 200, runs, false) };
            if (window) results.Add(RunWith(content, built, 8, runs, true) with { BareMillis = eight.BareMillis });
            return results;
        }
        finally
        {
            try { Directory.Delete(large, true); } catch (IOException) { }
        }
    }

    private static Result RunWith(string content, string seedFile, int swords, int runs, bool window)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-catalog-bench-").FullName;
        var (server, baseUrl) = BenchServer.Start(storage, seedFile, content);
        var runtime = AppBootstrap.Start(window ? new RaylibHost("KagemiApp catalog benchmark", storage) : new HeadlessHost(storage));
        try
        {
            runtime.Frame();
            var code = ApiRoundTripBench.Await<Users.Result?>(runtime, done => new WebAPI().Users(done))?.user?.user_code ?? "";
            var otid = ApiRoundTripBench.Await<string?>(runtime, done => new WebAPI().OneTimeId(done)) ?? "";
            if (!ApiRoundTripBench.Await<bool>(runtime, done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)))
                throw new InvalidOperationException($"The benchmark could not load the content catalog of {content}; build it with the content builder.");
            if (ApiRoundTripBench.Await<Login.Result?>(runtime, done => new WebAPI().Login(code, otid, done)) == null)
                throw new InvalidOperationException("The benchmark could not sign in to the server it started.");
            var app = AppManager.Instance!;
            using var bare = ApiRoundTripBench.BareClient();

            // The first of each warms the bundle cache on disk, which both then read.
            AppRun(runtime, app, swords);
            if (!window) BareRun(runtime, app, bare, baseUrl);
            var appTimes = new List<double>();
            var syncTimes = new List<double>();
            var frames = new List<double>();
            var bareTimes = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var (ms, sync, n) = AppRun(runtime, app, swords);
                appTimes.Add(ms);
                syncTimes.Add(sync);
                frames.Add(n);
                // The bare loop steps frames too, for the pictures; in the window each would wait for its turn, so it is measured headless alone.
                if (!window) bareTimes.Add(BareRun(runtime, app, bare, baseUrl));
            }
            var release = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var watch = Stopwatch.StartNew();
                Platform.UnloadUnusedAssets();
                release.Add(watch.Elapsed.TotalMilliseconds);
            }
            return new Result(swords, Stats.Median(appTimes), Stats.Median(bareTimes), Stats.Median(release), runs, Stats.Median(syncTimes), (int)Stats.Median(frames), window);
        }
        finally
        {
            runtime.Dispose();
            AppSettings.Override(null);
            server.Dispose();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static T Part<T>(AppManager app, string path) where T : class =>
        app.GameObject.Find("Canvas/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The app has no {typeof(T).Name} at Canvas/{path}.");

    /// <summary>The whole run, until the catalog page shows, and the frames it took. In the window the loop runs as the app's own does, resting when nothing asks for a frame.</summary>
    private static (double Millis, double SyncMillis, int Frames) AppRun(Runtime runtime, AppManager app, int swords)
    {
        ForgetPictures(runtime, app);
        var catalog = Part<CanvasGroup>(app, "Canvas_catalog");
        var list = Part<RectTransform>(app, "Canvas_catalog/Scroll View/Viewport/Content");
        AppManager.CanvasGroupHide(catalog);
        AppManager.CanvasGroupShow(Part<CanvasGroup>(app, "Canvas_home"));
        var button = Part<Button>(app, "Canvas_home/Panel_safearea/Button_select");
        var first = Time.FrameCount;
        var sync = -1.0;
        var watch = Stopwatch.StartNew();
        button.OnClick.Invoke();
        bool Done()
        {
            if (catalog.Alpha < 1f) return false;
            if (sync < 0) sync = watch.Elapsed.TotalMilliseconds;
            var cards = list.Children.Where(c => !c.GameObject.IsDestroyed).ToArray();
            return cards.Length == swords && cards.All(c => c.GameObject.GetComponent<Button>()!.Interactable);
        }
        if (runtime.Host is RaylibHost) runtime.Run(Done);
        else Until(runtime, Done, "the catalog with every picture");
        return (watch.Elapsed.TotalMilliseconds, sync, Time.FrameCount - first);
    }

    private static double BareRun(Runtime runtime, AppManager app, HttpClient client, string baseUrl)
    {
        ForgetPictures(runtime, app);
        var data = AppManager.GameDataManager!.MasterData!;
        var watch = Stopwatch.StartNew();
        _ = client.GetStringAsync($"{baseUrl}/api/master-swords").GetAwaiter().GetResult();
        foreach (var sword in data)
            _ = client.GetStringAsync($"{baseUrl}/api/master-swords/{sword.id}").GetAwaiter().GetResult();
        _ = client.GetStringAsync($"{baseUrl}/api/user-swords").GetAwaiter().GetResult();
        var arrived = 0;
        foreach (var sword in data)
            AssetLoader.Load<Sprite>($"{sword.asset_id}/App/catalog", _ => arrived++);
        HeadlessSteps.Until(runtime, () => arrived == data.Length, "the bare picture loads");
        return watch.Elapsed.TotalMilliseconds;
    }

    // Both start with no picture decoded; the bundles stay cached on disk.
    private static void ForgetPictures(Runtime runtime, AppManager app)
    {
        app.RemoveCardList();
        HeadlessSteps.ForgetPictures(runtime, "/App/");
    }

    private static void Until(Runtime runtime, Func<bool> condition, string what) => HeadlessSteps.Until(runtime, condition, what);

    /// <summary>The built seed with its swords repeated up to <paramref name="count"/>, each showing one of the built pictures.</summary>
    private static string WriteSeed(string built, string dir, int count)
    {
        var seed = JsonNode.Parse(File.ReadAllText(built))!.AsObject();
        var swords = seed["master_swords"]!.AsArray();
        var grown = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var s = swords[i % swords.Count]!.DeepClone().AsObject();
            s["id"] = i + 1;
            s["order_number"] = i + 1;
            s["name"] = $"{s["name"]}{i + 1}";
            grown.Add(s);
        }
        seed["master_swords"] = grown;
        var path = Path.Combine(dir, "seed.json");
        File.WriteAllText(path, seed.ToJsonString());
        CopyDirectory(Path.Combine(Path.GetDirectoryName(built)!, "media"), Path.Combine(dir, "media"));
        return path;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
