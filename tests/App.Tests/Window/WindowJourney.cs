using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Window;

/// <summary>
/// The app in its real window on the embedded server with the built seed, driven by the mouse through
/// xdotool at window coordinates, as a person would. A signed-in profile is made first by the account
/// calls. Each stop can be saved as a picture in artifacts/screenshots/ + the journey's folder.
/// </summary>
internal sealed class WindowJourney : IDisposable
{
    private const int Frames = 6000;
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-journey-").FullName;
    private readonly string title;
    private readonly string shots;
    private string? window;

    /// <param name="name">Names the window (to find it) and the folder of the pictures.</param>
    public WindowJourney(string name)
    {
        title = "影見 " + name + " journey";
        shots = Shots(name);
        Environment.SetEnvironmentVariable(SeedVariable, null);
        AppSettings.Override(null);
        WebAPI.ResetReviewVersionForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        Host = new RaylibHost(title, dir);
        Runtime = AppBootstrap.Start(Host);
        Until(() => AppManager.Instance?.IsIdleOnTopPage == true, "the top page");
    }

    public RaylibHost Host { get; }
    public Runtime Runtime { get; }
    public AppManager App => AppManager.Instance!;

    public void Dispose()
    {
        EmbeddedServer.Stop();
        Runtime.Dispose();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
        AppSettings.Override(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Makes an account and signs in by the API, then shows home.</summary>
    public void SignInToHome()
    {
        var user = AppManager.UserDataManager!;
        var created = Await<Users.Result?>(new WebAPI().Users);
        user.SetUserCode(created!.user!.user_code);
        user.SetUserName("鑑賞者");
        var otid = Await<string?>(new WebAPI().OneTimeId);
        user.SetOneTimeId(otid);
        Assert.True(Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done)));
        Assert.NotNull(Await<Login.Result?>(done => new WebAPI().Login(user.UserCode, otid!, done)));
        App.home.InitLocale();
        App.ToHomePage(null);
        Until(() => Shows("Canvas_home") && App.RunningTask == null, "home");
    }

    public T Await<T>(Action<Action<T>> call)
    {
        var answers = new List<T>();
        call(answers.Add);
        Until(() => answers.Count > 0, "a reply");
        return answers[0];
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame();
    }

    public void Until(Func<bool> condition, string what, int frames = Frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Runtime.Frame();
        }
        throw new TimeoutException($"No {what} within {frames} frames.");
    }

    /// <summary>The page group is shown, opaque and answers input.</summary>
    public bool Shows(string group) =>
        App.GameObject.Find("Canvas/" + group)?.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true } cg && cg.GameObject.ActiveInHierarchy;

    public T Find<T>(string path) where T : class =>
        App.GameObject.Find("Canvas/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at Canvas/{path}.");

    public Vector2 Center(string path) => Find<RectTransform>(path).CanvasRect.Center;

    public static Vector2 Center(GameObject o) => o.RectTransform!.CanvasRect.Center;

    // Canvas units (y up) to the window's pixels (y down), through the letterboxed viewport.
    private (int X, int Y) ToWindow(Vector2 canvas)
    {
        var (scale, offset) = Host.Viewport;
        return ((int)MathF.Round(offset.X + canvas.X * scale), (int)MathF.Round(offset.Y + (RaylibHost.Canvas.Y - canvas.Y) * scale));
    }

    /// <summary>
    /// A click at a canvas point. The button goes down and up frames apart: a press and a release
    /// that both fall between two frames would be lost by the window's input.
    /// </summary>
    public void Click(Vector2 canvas)
    {
        MoveTo(canvas);
        XDo("mousedown", "1");
        Hold();
        XDo("mouseup", "1");
        Step(3);
    }

    // At least a few frames and a tenth of a second, however fast the frames go.
    private void Hold()
    {
        var held = Stopwatch.StartNew();
        for (var i = 0; i < 3 || held.ElapsedMilliseconds < 100; i++) Runtime.Frame();
    }

    public void Click(GameObject o) => Click(Center(o));

    public void Click(string path) => Click(Center(path));

    public void Wheel(Vector2 canvas, int down)
    {
        MoveTo(canvas);
        for (var i = 0; i < down; i++)
        {
            XDo("click", "5");
            Step(2);
        }
    }

    /// <summary>
    /// Puts <paramref name="text"/> on the clipboard, as if copied elsewhere, and pastes it with Ctrl+V
    /// into the focused field: the virtual screen has no input method, so Japanese cannot be typed.
    /// </summary>
    public void Paste(string text)
    {
        Platform.ClipboardText = text;
        Step(2);
        Key("ctrl+v");
    }

    /// <summary>A key (or a chord such as "ctrl+v") held down over a few frames, like a click.</summary>
    public void Key(string key)
    {
        XDo("keydown", "--window", Window(), key);
        Hold();
        XDo("keyup", "--window", Window(), key);
        Step(3);
    }

    private void MoveTo(Vector2 canvas)
    {
        var (x, y) = ToWindow(canvas);
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Step(3);
    }

    private string Window() => window ??= XDo("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();

    private static string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    private static string Shots(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "artifacts")))
                return Directory.CreateDirectory(Path.Combine(d.FullName, "artifacts", "screenshots", name)).FullName;
        return Directory.CreateTempSubdirectory("kagemi-shots-").FullName;
    }

    /// <summary>Saves what the window shows now as a picture named <paramref name="name"/>.</summary>
    public string Save(string name)
    {
        var path = Path.Combine(shots, name + ".png");
        Host.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
        return path;
    }
}
