/*
 * Checks the app's start: what is in place before the first frame, which pages show after it, and
 * when the start button becomes usable. Three tests take a ready-made BootedApp and drive its
 * frames through Host. The other two assemble an AppManager by hand on a HeadlessHost in a fixed
 * order: reset the static stores, start the runtime, register and load a scene, build the pages
 * detached, then attach the app object to a root, which sets start-up going. The stores and
 * services are reached through static members, so what one test leaves there can be seen by the
 * next.
 */
using System.Text;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Shell;

public class StartupTests
{
    /// <summary>
    /// No Step is made here, so whatever these assertions find was done by construction alone; the
    /// renderer's count of 0 guards that premise.
    /// </summary>
    [Fact]
    public void Before_the_first_frame_the_stores_identity_texts_and_top_page_are_in_place()
    {
        using var app = new BootedApp();

        Assert.Equal(0, app.Host.Renderer.FramesRendered);
        Assert.True(File.Exists(Path.Combine(app.Dir, "save", "userdata")), "the user store writes its file on the first start");
        var guid = AppManager.UserDataManager!.GUID;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", guid);
        Assert.Equal(guid, WebRequest.DeviceCode);
        Assert.Equal("2", WebRequest.Platform);

        var settings = AppSettings.Current;
        Assert.Equal(settings.BasicAuthUser, WebRequest.BasicAuthUser);
        Assert.Equal(settings.BasicAuthPassword, WebRequest.BasicAuthPassword);
        Assert.StartsWith("Basic ", WebRequest.BasicAuthorization);
        // Cuts the 6 characters of the scheme prefix off and decodes the rest, so the header is
        // checked against the user:password form of HTTP basic authentication and not against
        // another encoded string.
        Assert.Equal(settings.BasicAuthUser + ":" + settings.BasicAuthPassword,
            Encoding.UTF8.GetString(Convert.FromBase64String(WebRequest.BasicAuthorization["Basic ".Length..])));
        Assert.Equal(Encoding.ASCII.GetBytes(settings.BundleKey), AssetLoader.BundleKey);

        Assert.Equal(i18n.Locale.JA, i18n.GetLocale());
        Assert.Equal(i18n.Version + " " + Platform.Version, app.Below("Canvas_top", "Panel_safearea/Text_ver").GetComponent<Text>()!.Value);
        Assert.True(app.Group("Canvas_top").ActiveSelf);
        Assert.False(app.App.GetComponent<TutorialManager>()!.IsBusy);
    }

    [Fact]
    public void After_start_only_the_top_page_is_visible()
    {
        using var app = new BootedApp();
        app.Host.Step();

        foreach (var name in BootedApp.PageGroups)
        {
            var cg = app.GroupOf(name);
            if (name == "Canvas_top")
            {
                Assert.True(app.Host.IsVisible(cg.GameObject), "the top page shows");
                Assert.Equal(1f, cg.Alpha);
                continue;
            }
            Assert.False(app.Host.IsVisible(cg.GameObject), $"{name} should be hidden");
            Assert.False(cg.GameObject.ActiveSelf, $"{name} should be inactive");
            Assert.Equal(0f, cg.Alpha);
            // Either flag left on fails the test: an inactive, transparent page must also be set
            // to take no input.
            Assert.False(cg.Interactable || cg.BlocksRaycasts, $"{name} should take no input");
        }
        Assert.False(app.Group("Canvas_tutorial").ActiveSelf, "the tutorial starts closed");
    }

    [Fact]
    public void Pages_without_their_controls_leave_the_members_empty_and_start_up_still_shows_top()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-bare-").FullName;
        // These stores are static, so values loaded by an earlier test would otherwise survive
        // into this start, which has its own empty directory.
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        using var runtime = Runtime.Start(new HeadlessHost(dir));
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        // Both scenes get empty builders. The viewer scene is registered too because start-up
        // loads it by name.
        SceneManager.Register("Bare", _ => { });
        SceneManager.Register(AppBootstrap.ViewerScene, _ => { });
        SceneManager.Load("Bare");

        // The controller is built detached, so that its start-up runs only once its pages are assigned.
        var appObject = GameObject.CreateDetached("App");
        var controller = appObject.AddComponent<AppManager>();
        CanvasGroup Page(string name)
        {
            var page = GameObject.CreateDetached(name, ui: true);
            page.Transform.SetParent(appObject.Transform);
            return page.AddComponent<CanvasGroup>();
        }
        controller.canvas_top = Page("Canvas_top");
        controller.canvas_home = Page("Canvas_home");
        controller.canvas_setting = Page("Canvas_setting");
        // The three pages hold a CanvasGroup and no children, so the lookups for buttons, labels
        // and sliders find nothing. Start-up has to accept that without logging an error.
        controller.canvas_group = [controller.canvas_top, controller.canvas_home, controller.canvas_setting];
        // Attaching to a rooted object ends the detached state and lets start-up run with its
        // pages assigned; one frame follows. The finally block takes the handler off the static
        // log event even when start-up throws, so later tests do not write into this list.
        try
        {
            appObject.Transform.SetParent(new GameObject("Root").Transform);
            runtime.Frame();
        }
        finally
        {
            Log.Written -= OnLog;
            Directory.Delete(dir, recursive: true);
        }

        Assert.Empty(errors);
        Assert.Same(controller, AppManager.Instance);
        Assert.Null(controller.top.button_start);
        Assert.Null(controller.home.username);
        Assert.Null(controller.setting.root_top);
        Assert.Null(controller.setting.se_volume);
        Assert.True(controller.canvas_top.GameObject.ActiveSelf);
        Assert.False(controller.canvas_home.GameObject.ActiveSelf);
    }

    /// <summary>Notes what start-up had set up at the moment the top page came on.</summary>
    private sealed class TopPageProbe : Component
    {
        /// <summary>
        /// Stays null until the probe is first enabled, which tells "the page never came on" apart
        /// from "it came on too early".
        /// </summary>
        public (bool Glossary, byte[] BundleKey, bool Bound)? Seen;

        /// <summary>
        /// The ??= keeps the first activation and ignores later ones. The key is copied so that the
        /// record cannot change afterwards, and a null anywhere on the way to the click count makes
        /// the comparison false, not an error.
        /// </summary>
        protected override void OnEnabled() => Seen ??= (Encyclopedia.Instance != null, AssetLoader.BundleKey.ToArray(),
            AppManager.Instance?.top.button_start?.OnClick.Count > 0);
    }

    [Fact]
    public void The_locale_table_comes_before_the_glossary_and_everything_is_set_up_before_the_top_page_shows()
    {
        // Without a table the glossary does not know its locale, so a start that swaps the two stops here.
        i18n.ResetForTests();
        Assert.Throws<InvalidOperationException>(Encyclopedia.Load);

        var dir = Directory.CreateTempSubdirectory("kagemi-order-").FullName;
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        // Clears the glossary so that a non-null Instance seen by the probe must come from this
        // start and not from an earlier test.
        Encyclopedia.ResetForTests();
        KagemiAESStreamProcessor.OverrideKey = "";
        using var runtime = Runtime.Start(new HeadlessHost(dir));
        SceneManager.Register("Order", _ => { });
        SceneManager.Register(AppBootstrap.ViewerScene, _ => { });
        SceneManager.Load("Order");
        var appObject = GameObject.CreateDetached("App");
        var controller = appObject.AddComponent<AppManager>();
        var top = GameObject.CreateDetached("Canvas_top", ui: true);
        top.Transform.SetParent(appObject.Transform);
        var start = GameObject.CreateDetached("Button_start", ui: true);
        start.Transform.SetParent(top.Transform);
        controller.canvas_top = top.AddComponent<CanvasGroup>();
        start.AddComponent<Button>();
        // The page is switched off before the probe is added, so the probe's OnEnabled waits for
        // start-up to turn the page on. With the page left active, the probe would run on
        // attachment, possibly before the set-up it is meant to observe.
        top.SetActive(false);
        var probe = top.AddComponent<TopPageProbe>();
        controller.canvas_group = [controller.canvas_top];
        try
        {
            appObject.Transform.SetParent(new GameObject("Root").Transform);
            runtime.Frame();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        Assert.True(top.ActiveSelf, "start-up shows the top page");
        // NotNull also unwraps the nullable tuple, and fails here if the page was never enabled.
        var (glossary, key, bound) = Assert.NotNull(probe.Seen);
        Assert.True(glossary, "the glossary is loaded before the top page shows");
        Assert.Equal(Encoding.ASCII.GetBytes(AppSettings.Current.BundleKey), key);
        Assert.True(bound, "the start button is bound before the top page shows");
    }

    [Fact]
    public void Start_button_stays_disabled_until_the_viewing_scene_is_loaded_and_active()
    {
        using var app = new BootedApp();
        var start = app.App.top.button_start!;
        app.Host.Step();
        Assert.False(start.IsInteractable());
        Assert.Null(SceneManager.GetSceneByName("InGame"));

        // The assertion sits inside the polled condition, so the rule is checked at each poll and
        // not just at the end: a usable button implies that the viewer scene exists and is the
        // active one. The wait gives up after 30 frames.
        var frames = app.Host.StepUntil(() =>
        {
            var viewer = SceneManager.GetSceneByName("InGame");
            Assert.True(!start.IsInteractable() || (viewer != null && SceneManager.ActiveScene == viewer),
                "the start button became usable before the viewing scene was loaded and active");
            return start.IsInteractable();
        }, 30, "the start button becoming usable");

        Assert.True(frames >= 1);
        Assert.Equal("InGame", SceneManager.ActiveScene.Name);
        Assert.True(app.App.IsIdleOnTopPage);
    }
}
