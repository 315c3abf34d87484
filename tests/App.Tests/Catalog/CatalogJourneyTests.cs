/*
 * Plays one visitor's way through the app in a real window. Click and Wheel turn canvas positions
 * into window pixels with ToWindow and send them through xdotool, and the app takes the input in
 * as Step and Until run its frames. Nothing advances between those calls, so each action is
 * followed by an Until that waits for its visible result. The server, the settings and the data
 * managers are process-wide, so the test resets them before the start and Dispose stops or
 * restores what it can.
 */
using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Catalog;

/// <summary>
/// The catalog road in the app's real window, driven by the mouse at window coordinates: home →
/// catalog → the third card → its detail page → the text scrolled by the wheel → my exhibition →
/// back → home with that sword's artwork. A signed-in profile is made first by the account calls.
/// Each stop is saved as a picture in artifacts/screenshots/catalog.
/// </summary>
public class CatalogJourneyTests : IDisposable
{
    /// <summary>
    /// Limit for a single Until, counted in frames and not in time; the journey as a whole may run
    /// many more.
    /// </summary>
    private const int Frames = 6000;
    /// <summary>
    /// Window also searches for this text, so it has to stay the title the host is given and be
    /// distinct from other windows' titles.
    /// </summary>
    private const string Title = "影見 catalog journey";
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    /// <summary>
    /// Read when the class is constructed, before the test clears the variable, so that Dispose can
    /// put the old value back; null means it was not set.
    /// </summary>
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-journey-").FullName;
    /// <summary>
    /// Null until the app has started, which is why Dispose allows for a test that failed before
    /// that.
    /// </summary>
    private Runtime? runtime;
    private RaylibHost? host;
    private string? window;

    public void Dispose()
    {
        // The server and the runtime end before their directory is deleted. A directory that still
        // can't be removed is left behind, so that cleaning up does not fail the test.
        EmbeddedServer.Stop();
        runtime?.Dispose();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
        AppSettings.Override(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Home_to_the_third_swords_page_and_its_choice_back_on_home_by_mouse()
    {
        // What an earlier test left in these statics would carry over into this run, so they are
        // cleared before the app starts.
        Environment.SetEnvironmentVariable(SeedVariable, null);
        AppSettings.Override(null);
        WebAPI.ResetReviewVersionForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        host = new RaylibHost(Title, dir);
        runtime = AppBootstrap.Start(host);
        Until(() => AppManager.Instance?.IsIdleOnTopPage == true, "the top page");
        var app = AppManager.Instance!;
        SignIn();
        app.ToHomePage(null);
        // The page can be visible while its task is still running, so both are awaited before the
        // next click.
        Until(() => Shows("Canvas_home") && app.RunningTask == null, "home");
        var shots = Shots();
        Save(shots, "1-home");

        Click(Center("Canvas_home/Panel_safearea/Button_select"));
        // Waits for the buttons of all eight cards as well as for the page, because a click on a
        // card that is not yet interactable would be lost.
        Until(() => Shows("Canvas_catalog") && Cards().Length == 8 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog with its pictures");
        Step(40);
        Save(shots, "2-catalog");

        var third = Cards()[2];
        // Read before the click, since the cards are gone once the detail page is open.
        var name = third.Find("Text_label")!.GetComponent<Text>()!.Value;
        Click(third.RectTransform!.CanvasRect.Center);
        Until(() => Shows("Canvas_info") && app.info.button_product!.Interactable, "the third sword's page");
        Step(40);
        Assert.Equal(name, Find<Text>("Canvas_info/Panel_safearea/Layout Group/Text_label").Value);
        Save(shots, "3-detail");

        var scroll = app.info.scrollrect!;
        Wheel(Center("Canvas_info/Panel_safearea/Layout Group/Scroll View/Viewport"), down: 5);
        // The position is 1 at the top and falls as the text scrolls down; 0.99 leaves room for
        // rounding.
        Until(() => scroll.VerticalNormalizedPosition < 0.99f, "the text to scroll");
        Step(20);
        Save(shots, "4-detail-scrolled");

        var toggle = app.info.toggle_my_exhibition!;
        Click(Center("Canvas_info/Layout Group/Image_frame/Toggle_my_exhibition"));
        Until(() => toggle.IsOn, "my exhibition to be on");
        var chosen = AppManager.GameDataManager!.Find(AppManager.CurrentCardId)!;
        Assert.Equal((chosen.id, chosen.asset_id), (AppManager.UserDataManager!.Exhibition.Id, AppManager.UserDataManager.Exhibition.AssetId));
        Step(20);
        Save(shots, "5-detail-chosen");

        Click(Center("Canvas_info/Panel_safearea/Button_back"));
        Until(() => Shows("Canvas_catalog") && Cards().Length == 8, "the catalog again");
        Click(Center("Canvas_catalog/Panel_safearea/Button_back"));
        var artwork = Find<Image>("Canvas_home/Image_exhibition/Image_assets");
        // Home can appear before its artwork has loaded, so the wait also asks for an active image
        // that has a sprite.
        Until(() => Shows("Canvas_home") && artwork.GameObject.ActiveInHierarchy && artwork.Sprite != null && app.RunningTask == null, "home with the sword's artwork");
        Step(60);
        // In period or out of it, the picture on home is the chosen sword's.
        Assert.Contains(AssetLoader.GetHandleList(), a => a == $"{chosen.asset_id}/App/home" || a == $"{chosen.asset_id}/App/home_oot");
        Save(shots, "6-home-chosen");
    }

    /// <summary>
    /// Makes the account through direct calls instead of the pages. The order matters: Login needs
    /// the user code from the first reply and the one-time id from the second, so each call is
    /// awaited before the next.
    /// </summary>
    private void SignIn()
    {
        var user = AppManager.UserDataManager!;
        var created = Await<Users.Result?>(new WebAPI().Users);
        user.SetUserCode(created!.user!.user_code);
        user.SetUserName("鑑賞者");
        var otid = Await<string?>(new WebAPI().OneTimeId);
        user.SetOneTimeId(otid);
        Assert.True(Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)));
        Assert.NotNull(Await<Login.Result?>(done => new WebAPI().Login(user.UserCode, otid!, done)));
        AppManager.Instance!.home.InitLocale();
    }

    private T Await<T>(Action<Action<T>> call)
    {
        // A list tells "no reply yet" from a reply that is null or false, which a plain variable
        // of T could not.
        var answers = new List<T>();
        call(answers.Add);
        Until(() => answers.Count > 0, "a reply");
        return answers[0];
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) runtime!.Frame();
    }

    private void Until(Func<bool> condition, string what)
    {
        // The condition is tested before a frame is run, so one that already holds costs no frame.
        for (var i = 0; i < Frames; i++)
        {
            if (condition()) return;
            runtime!.Frame();
        }
        throw new TimeoutException($"No {what} within {Frames} frames.");
    }

    /// <summary>
    /// A page counts as shown only when it is fully opaque, takes input and is active. One halfway
    /// through a fade, at alpha 0.5, does not count, and neither does a missing object.
    /// </summary>
    private static bool Shows(string group) =>
        AppManager.Instance!.GameObject.Find("Canvas/" + group)?.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true } cg && cg.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Throws with the path when the object or component is missing, so a renamed object is
    /// reported by name and not as a null further on.
    /// </summary>
    private static T Find<T>(string path) where T : class =>
        AppManager.Instance!.GameObject.Find("Canvas/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at Canvas/{path}.");

    private static Vector2 Center(string path) => Find<RectTransform>(path).CanvasRect.Center;

    /// <summary>
    /// Destroyed cards can still be listed among the children, so they are filtered out before
    /// anything is counted.
    /// </summary>
    private static GameObject[] Cards() =>
        AppManager.Instance!.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();

    private (int X, int Y) ToWindow(Vector2 canvas) => ToWindow(host!, canvas);

    // Canvas units (y up) to the window's pixels (y down), through the letterboxed viewport.
    internal static (int X, int Y) ToWindow(RaylibHost host, Vector2 canvas)
    {
        var (scale, offset) = host.Viewport;
        // For example, with a canvas 1000 high, scale 0.5 and offset (100, 0), canvas point (200,
        // 900) lands on pixel (200, 50): 100 + 200 × 0.5 across and (1000 − 900) × 0.5 down.
        return ((int)MathF.Round(offset.X + canvas.X * scale), (int)MathF.Round(offset.Y + (RaylibHost.Canvas.Y - canvas.Y) * scale));
    }

    /// <summary>
    /// Frames run between move, press and release, so that the app sees each as a separate state; a
    /// press and release within one frame could go unnoticed.
    /// </summary>
    private void Click(Vector2 canvas)
    {
        var (x, y) = ToWindow(canvas);
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Step(3);
        XDo("mousedown", "1");
        Step(3);
        XDo("mouseup", "1");
        Step(3);
    }

    private void Wheel(Vector2 canvas, int down)
    {
        var (x, y) = ToWindow(canvas);
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Step(3);
        for (var i = 0; i < down; i++)
        {
            // Button 5 is one notch of the wheel downwards in X11.
            XDo("click", "5");
            Step(2);
        }
    }

    /// <summary>
    /// Looked up on first use and then kept. The search prints one window id per line, and the
    /// first is taken.
    /// </summary>
    private string Window() => window ??= XDo("search", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();

    internal static string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    private static string Shots() => Shots("catalog");

    /// <summary>The folder of a journey's pictures: artifacts/screenshots/<paramref name="journey"/> of the checkout.</summary>
    internal static string Shots(string journey)
    {
        // Climbs from the test binaries to the nearest folder that holds an artifacts directory.
        // If none does up to the root, the pictures go to a temporary folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "artifacts")))
                return Directory.CreateDirectory(Path.Combine(d.FullName, "artifacts", "screenshots", journey)).FullName;
        return Directory.CreateTempSubdirectory("kagemi-shots-").FullName;
    }

    private void Save(string shots, string name)
    {
        var path = Path.Combine(shots, name + ".png");
        host!.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
    }
}
