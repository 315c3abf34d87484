using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>
/// From a tap on the top page's start button to the home page shown with its pictures, in the
/// headless app against the server inside the app (a later start: terms agreed, account made, a
/// sword chosen). Beside it, in the same run, the same requests made one after another by a bare
/// HttpClient (one-time id, content catalog, login, own record) and the same home pictures loaded
/// straight from the loader.
/// </summary>
internal static class StartToHomeBench
{
    public const double Goal = 1.5;
    private const string Home = "Canvas/Canvas_home";

    public sealed record Result(double AppMillis, double BareMillis, int Frames, int Pictures, int Runs)
    {
        public double Ratio => AppMillis / BareMillis;

        public string Report() =>
            $"Start button to home page shown with its {Pictures} pictures, embedded server, median of {Runs} alternating runs:\n" +
            $"  app, tap to home shown                     {AppMillis,8:0.00} ms ({Frames} frames, an undrawn one waiting for the next reply as in the window)\n" +
            $"  bare HttpClient calls + catalog + pictures {BareMillis,8:0.00} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})";
    }

    public static Result Run(int runs)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-home-bench-").FullName;
        AppSettings.Override(null);
        EmbeddedServer.Begin(storage);
        var runtime = AppBootstrap.Start(new HeadlessHost(storage));
        var host = (HeadlessHost)runtime.Host;
        try
        {
            var app = AppManager.Instance!;
            var start = app.GameObject.Find("Canvas/Canvas_top/Button_start") ?? throw new InvalidOperationException("The app has no start button at Canvas/Canvas_top/Button_start.");
            HeadlessSteps.Until(runtime, () => TopReady(app), "top page ready");
            AppManager.SaveDataManager!.SetAgree(true);
            // The first start makes the account; a sword is then chosen on the server, so later starts bring its artwork home.
            Start(runtime, host, app, start);
            ChooseSword(runtime);
            using var bare = ApiRoundTripBench.BareClient();
            Start(runtime, host, app, start);
            var pictures = HomeAddresses().Length;
            BareRun(runtime, bare);
            var appTimes = new List<double>();
            var bareTimes = new List<double>();
            var frames = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var (ms, n) = Start(runtime, host, app, start);
                appTimes.Add(ms);
                frames.Add(n);
                bareTimes.Add(BareRun(runtime, bare));
            }
            return new Result(Stats.Median(appTimes), Stats.Median(bareTimes), (int)Stats.Median(frames), pictures, runs);
        }
        finally
        {
            runtime.Dispose();
            EmbeddedServer.Stop();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static bool TopReady(AppManager app) =>
        app.GameObject.Find("Canvas/Canvas_top")?.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true } top && top.GameObject.ActiveSelf
        && app.GameObject.Find("Canvas/Canvas_top/Button_start")?.GetComponent<Button>() is { Interactable: true }
        && !Indicator.Actived;

    private static bool HomeShown(AppManager app) =>
        app.GameObject.Find(Home)?.GetComponent<CanvasGroup>() is { Alpha: >= 1f } home && home.GameObject.ActiveSelf;

    /// <summary>Back on the top page with no home picture decoded, then a tap on the start button until home shows.</summary>
    private static (double Millis, int Frames) Start(Runtime runtime, HeadlessHost host, AppManager app, GameObject start)
    {
        app.RebootApp();
        app.UnloadAsset("Home/");
        HeadlessSteps.ForgetPictures(runtime, "/App/");
        HeadlessSteps.Until(runtime, () => TopReady(app), "top page ready");
        var watch = Stopwatch.StartNew();
        host.Tap(start);
        var frames = 2 + HeadlessSteps.Until(runtime, () => HomeShown(app), "home page shown");
        var ms = watch.Elapsed.TotalMilliseconds;
        HeadlessSteps.Until(runtime, () => !Indicator.Actived, "the sign-in's end");
        return (ms, frames);
    }

    /// <summary>The third sword of the catalog becomes the account's own exhibition, on the server.</summary>
    private static void ChooseSword(Runtime runtime)
    {
        var swords = ApiRoundTripBench.Await<MasterSword[]?>(runtime, done => new WebAPI().MasterSwords(done)) ?? [];
        var owned = ApiRoundTripBench.Await<UserSword[]?>(runtime, done => new WebAPI().UserSwords(done)) ?? [];
        var chosen = swords.Length > 2 ? owned.FirstOrDefault(o => o.master_sword_id == swords[2].id) : null;
        if (chosen == null || !ApiRoundTripBench.Await<bool>(runtime, done => new WebAPI().UserSwordsFavored(chosen.id, done)))
            throw new InvalidOperationException("The benchmark could not choose a sword on the server inside the app.");
    }

    /// <summary>The addresses the home page loads for the stored exhibition: layout, background, frames, ornament, sword.</summary>
    private static string[] HomeAddresses()
    {
        var ex = AppManager.UserDataManager!.Exhibition;
        var list = new List<string> { $"Home/{ex.HomeId}/background", $"Home/{ex.HomeId}/frame_top", $"Home/{ex.HomeId}/frame_bottom" };
        if (ex.OrnamentId > 0) list.Add($"Home/{ex.OrnamentId}/ornament");
        if (ex.AssetId > 0) list.Add($"{ex.AssetId}/App/{(ex.IsPeriod() ? "home" : "home_oot")}");
        return [.. list];
    }

    private static double BareRun(Runtime runtime, HttpClient client)
    {
        AppManager.Instance!.UnloadAsset("Home/");
        HeadlessSteps.ForgetPictures(runtime, "/App/");
        var api = EmbeddedServer.BaseUrl + "/api/";
        var user = AppManager.UserDataManager!;
        var watch = Stopwatch.StartNew();
        var otid = JsonNode.Parse(Post(client, api + OneTimeId.API, "{}"))!["result"]!["otid"]!.GetValue<string>();
        var catalogUrl = WebAPI.URL_CONTENT_CATALOG;
        _ = ContentCatalog.Parse(client.GetByteArrayAsync(catalogUrl).GetAwaiter().GetResult(), new Uri(catalogUrl));
        var login = new JsonObject
        {
            ["user_code"] = user.UserCode, ["otid"] = otid, ["language"] = user.Language, ["os"] = user.OS,
            ["terminal"] = user.DeviceName + "/" + user.DeviceModel,
        };
        _ = Post(client, api + Login.API, login.ToJsonString());
        _ = client.GetStringAsync(api + UsersMe.API).GetAwaiter().GetResult();
        var addresses = HomeAddresses();
        var arrived = 0;
        AssetLoader.Load<TextAsset>($"Home/{user.Exhibition.HomeId}/layout", _ => arrived++);
        foreach (var address in addresses) AssetLoader.Load<Sprite>(address, _ => arrived++);
        HeadlessSteps.Until(runtime, () => arrived == addresses.Length + 1, "the bare picture loads");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static string Post(HttpClient client, string url, string json)
    {
        using var body = new StringContent(json, Encoding.UTF8, "application/json");
        using var reply = client.PostAsync(url, body).GetAwaiter().GetResult();
        return reply.EnsureSuccessStatusCode().Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
