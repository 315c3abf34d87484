using System.Numerics;
using Kagemi.Engine;
using Kagemi.Tests.Desktop;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Window;

/// <summary>
/// The whole app in its real window over one storage folder, used as a person would: clicks and
/// keys at the window's pixels through the display server. Each wait is for a condition within a
/// frame budget; each stop can be saved as a picture in artifacts/screenshots/&lt;folder&gt;.
/// A second <see cref="Start"/> after <see cref="Close"/> is the app started again on the same folder.
/// </summary>
internal sealed class WindowJourney : IDisposable
{
    public const int Frames = 6000;
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);
    private readonly string title;
    private readonly string shots;
    private Runtime? runtime;

    public WindowJourney(string title, string shotsFolder)
    {
        this.title = title;
        shots = ShotsFolder(shotsFolder);
        Dir = Directory.CreateTempSubdirectory("kagemi-journey-").FullName;
    }

    public string Dir { get; }
    public RaylibHost Host { get; private set; } = null!;
    public XDoTool Person { get; private set; } = null!;
    public AppManager App => AppManager.Instance ?? throw new InvalidOperationException("The app controller was not created.");

    /// <summary>Opens the window on the storage folder, with the stores read afresh from it, and waits for the top page.</summary>
    public void Start()
    {
        Environment.SetEnvironmentVariable(SeedVariable, null);
        AppSettings.Override(null);
        WebAPI.ResetReviewVersionForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        // As the app's own start does: the server inside it comes up while the window opens.
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(Dir);
        Host = new RaylibHost(title, Dir);
        Person = new XDoTool(Host, title);
        runtime = AppBootstrap.Start(Host);
        Until(() => AppManager.Instance?.IsIdleOnTopPage == true, "the top page");
    }

    /// <summary>Quits as the app does: the window closes, then the browser and the embedded server stop.</summary>
    public void Close()
    {
        runtime?.Dispose();
        runtime = null;
        WebBrowser.Shutdown();
        EmbeddedServer.Stop();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) runtime!.Frame();
    }

    public void Until(Func<bool> condition, string what) => Until(condition, () => what);

    /// <param name="what">Says what was waited for, and how far it got, when it never came.</param>
    public void Until(Func<bool> condition, Func<string> what)
    {
        for (var i = 0; i < Frames; i++)
        {
            if (condition()) return;
            runtime!.Frame();
        }
        // What the window showed instead is the first thing to look at.
        var shot = Path.Combine(shots, "timeout.png");
        Host.SaveScreenshot(shot);
        throw new TimeoutException($"No {what()} within {Frames} frames; the window at that moment: {shot}.");
    }

    public T Await<T>(Action<Action<T>> call)
    {
        var answers = new List<T>();
        call(answers.Add);
        Until(() => answers.Count > 0, "a reply");
        return answers[0];
    }

    /// <summary>The app quit and started again on the same storage folder.</summary>
    public void Restart()
    {
        Close();
        Start();
    }

    /// <summary>
    /// Signs in by the account calls, as the sign-in would: a new account with a nickname, or the
    /// stored one after a restart.
    /// </summary>
    public void SignIn(bool newAccount = true)
    {
        var user = AppManager.UserDataManager!;
        if (newAccount)
        {
            var created = Await<Users.Result?>(new WebAPI().Users);
            user.SetUserCode(created!.user!.user_code);
            user.SetUserName("鑑賞者");
        }
        var otid = Await<string?>(new WebAPI().OneTimeId);
        user.SetOneTimeId(otid);
        Assert.True(Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)));
        Assert.NotNull(Await<Login.Result?>(done => new WebAPI().Login(user.UserCode, otid!, done)));
        App.home.InitLocale();
    }

    /// <summary>Signs in by the account calls and shows home, settled.</summary>
    public void SignInToHome(bool newAccount = true)
    {
        SignIn(newAccount);
        App.ToHomePage(null);
        Until(() => Shows(App.canvas_home) && App.RunningTask == null, "home");
    }

    /// <summary>Whether the page group of that name is fully shown and takes input.</summary>
    public bool Shows(string group) => Shows(App.GameObject.Find("Canvas/" + group)?.GetComponent<CanvasGroup>());

    /// <summary>Whether a page group is fully shown and takes input.</summary>
    public static bool Shows(CanvasGroup? group) =>
        group is { Alpha: >= 1f, Interactable: true } && group.GameObject.ActiveInHierarchy;

    /// <summary>Whether a panel has finished opening (it takes no input while it grows).</summary>
    public static bool Opened(UIDialogBehaviour? panel) =>
        panel is { IsOpen: true } && panel.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true };

    /// <summary>Whether the embedded web page is up and has put at least one frame on the screen.</summary>
    public static bool WebPageDrawn() =>
        AppManager.WebViewManager?.webView is { Visible: true, FramesShown: > 0 };

    public void Click(Component control) => Click(control.RectTransform!.CanvasRect.Center);

    public void Click(GameObject o) => Click(o.RectTransform!.CanvasRect.Center);

    /// <summary>A click on the object at a path below the canvas, such as "Canvas_home/Panel_safearea/Button_vault".</summary>
    public void Click(string path) =>
        Click(App.GameObject.Find("Canvas/" + path) ?? throw new InvalidOperationException($"No object at Canvas/{path}."));

    public void Click(Vector2 canvas)
    {
        Person.Click(canvas);
        Step(3);
    }

    /// <summary>The left button held down at <paramref name="from"/>, moved to <paramref name="to"/> over some frames, and let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Person.MoveTo(from);
        Step(2);
        XDoTool.Run("mousedown", "--window", Person.Window, "1");
        Step(2);
        for (var i = 1; i <= frames; i++)
        {
            Person.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step(1);
        }
        Step(2);
        XDoTool.Run("mouseup", "--window", Person.Window, "1");
        Step(3);
    }

    public void Wheel(Vector2 canvas, int down)
    {
        Person.MoveTo(canvas);
        Step(3);
        Person.WheelDown(down);
        Step(3);
    }

    /// <summary>
    /// Types into the focused field as a person does, while the window keeps taking in its events,
    /// until the field holds the text; Japanese too (see <see cref="XDoTool.Type"/>).
    /// </summary>
    public void Type(InputField field, string text)
    {
        var expected = field.Value + text;
        using var typing = Person.Type(text);
        Until(() => typing.HasExited && field.Value == expected, () => $"'{text}' typed into the field (it holds '{field.Value}')");
        Assert.True(typing.ExitCode == 0, $"xdotool type failed: {typing.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Puts <paramref name="text"/> on the clipboard, as if copied elsewhere, and pastes it with Ctrl+V
    /// into the focused field.
    /// </summary>
    public void Paste(string text)
    {
        Platform.ClipboardText = text;
        Step(2);
        Key("ctrl+v");
    }

    /// <summary>A key, or a chord such as "ctrl+v", held down over a few frames so the modifier is seen with it.</summary>
    public void Key(string key)
    {
        XDoTool.Run("keydown", "--window", Person.Window, key);
        var held = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 3 || held.ElapsedMilliseconds < 100; i++) runtime!.Frame();
        XDoTool.Run("keyup", "--window", Person.Window, key);
        Step(3);
    }

    public string Save(string name)
    {
        // A frame or two for what the last one set going (a fade's last step, a frame of the web page).
        Step(2);
        var path = Path.Combine(shots, name + ".png");
        Host.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
        return path;
    }

    public static string RepositoryFolder(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "artifacts")))
                return Path.Combine(d.FullName, relative);
        throw new DirectoryNotFoundException($"No artifacts folder above {AppContext.BaseDirectory}; run the tests from the repository.");
    }

    /// <summary>The folder of a journey's pictures, artifacts/screenshots/&lt;folder&gt;.</summary>
    public static string ShotsFolder(string folder) =>
        Directory.CreateDirectory(RepositoryFolder(Path.Combine("artifacts", "screenshots", folder))).FullName;

    public void Dispose()
    {
        Close();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
        AppSettings.Override(null);
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
