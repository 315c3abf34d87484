using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Window;

/// <summary>
/// The app in its real window on the server inside it, driven as a person would: the mouse and the
/// keyboard through xdotool at window coordinates. The storage folder outlives <see cref="Restart"/>,
/// so what the app and its server saved is there at the next start. Screenshots go to
/// artifacts/screenshots/{name}.
/// </summary>
internal sealed class WindowApp : IDisposable
{
    public const int Frames = 6000;
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);
    private readonly string title;
    private readonly string shots;
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-journey-").FullName;
    private Runtime? runtime;
    private RaylibHost? host;
    private string? window;

    /// <param name="title">The window's title, by which xdotool finds it; one of the test's own.</param>
    /// <param name="shots">The folder of artifacts/screenshots the pictures go to.</param>
    public WindowApp(string title, string shots)
    {
        this.title = title;
        this.shots = ShotFolder(shots);
        // No seed named: the server takes the content builder's, whose swords have pictures.
        Environment.SetEnvironmentVariable(SeedVariable, null);
        Start();
    }

    public AppManager App => AppManager.Instance!;

    /// <summary>Closes the window and the server inside the app, then starts both again on the same storage.</summary>
    public void Restart()
    {
        EmbeddedServer.Stop();
        runtime?.Dispose();
        runtime = null;
        host = null;
        window = null;
        Start();
    }

    private void Start()
    {
        AppSettings.Override(null);
        WebAPI.ResetReviewVersionForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        host = new RaylibHost(title, dir);
        runtime = AppBootstrap.Start(host);
        Until(() => AppManager.Instance?.IsIdleOnTopPage == true, "the top page");
    }

    /// <summary>
    /// Signs in by the account calls: a new account, or the stored one after a restart; then the
    /// content catalog and the home page, as the start button would leave them.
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
        for (var i = 0; i < frames; i++) runtime!.Frame();
    }

    public void Until(Func<bool> condition, string what)
    {
        for (var i = 0; i < Frames; i++)
        {
            if (condition()) return;
            runtime!.Frame();
        }
        throw new TimeoutException($"No {what} within {Frames} frames.");
    }

    /// <summary>Whether a page of the app is fully shown and takes input.</summary>
    public bool Shows(string group) =>
        App.GameObject.Find("Canvas/" + group)?.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true } cg && cg.GameObject.ActiveInHierarchy;

    /// <summary>A component below the app's canvas.</summary>
    public T Find<T>(string path) where T : class =>
        App.GameObject.Find("Canvas/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at Canvas/{path}.");

    public Vector2 Center(string path) => Find<RectTransform>(path).CanvasRect.Center;

    public static Vector2 Center(GameObject o) =>
        o.RectTransform?.CanvasRect.Center ?? throw new InvalidOperationException($"'{o.Path}' has no place on the canvas.");

    // Canvas units (y up) to the window's pixels (y down), through the letterboxed viewport.
    public (int X, int Y) ToWindow(Vector2 canvas)
    {
        var (scale, offset) = host!.Viewport;
        return ((int)MathF.Round(offset.X + canvas.X * scale), (int)MathF.Round(offset.Y + (RaylibHost.Canvas.Y - canvas.Y) * scale));
    }

    /// <summary>
    /// A mouse click on a canvas point. The press and the release come frames apart: raylib would
    /// lose a click whose press and release both fall between two frames.
    /// </summary>
    public void Click(Vector2 canvas)
    {
        var (x, y) = ToWindow(canvas);
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Step(3);
        XDo("mousedown", "1");
        Step(3);
        XDo("mouseup", "1");
        Step(3);
    }

    public void Click(GameObject o) => Click(Center(o));

    public void Wheel(Vector2 canvas, int down)
    {
        var (x, y) = ToWindow(canvas);
        XDo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Step(3);
        for (var i = 0; i < down; i++)
        {
            XDo("click", "5");
            Step(2);
        }
    }

    /// <summary>
    /// Types text on the keyboard, one character at a time with frames between. Characters the
    /// keyboard map lacks (Japanese) are put on spare keys first: xdotool would bind such a
    /// character to a key only for the instant it sends it, and the window, which reads its events
    /// at the next frame, would then find the key bound to nothing.
    /// </summary>
    public void Type(string text)
    {
        KeysFor(text);
        foreach (var rune in text.EnumerateRunes())
        {
            XDo("type", "--window", Window(), "--delay", "0", rune.ToString());
            Step(2);
        }
    }

    private readonly HashSet<int> keyed = [];

    private void KeysFor(string text)
    {
        var missing = text.EnumerateRunes().Where(r => r.Value >= 0x80).Select(r => r.Value).Distinct().Where(keyed.Add).ToList();
        if (missing.Count == 0) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        var map = Run("xkbcomp", "-xkb", display, "-");
        var symbolsAt = map.IndexOf("xkb_symbols", StringComparison.Ordinal);
        var keycodes = map[..symbolsAt];
        var symbols = map[symbolsAt..];
        var defined = Regex.Matches(symbols, @"key\s+<(\w+)>").Select(m => m.Groups[1].Value).ToHashSet();
        // Keys bound to nothing, then the multimedia keys, which nothing here uses.
        var spare = Regex.Matches(keycodes, @"^\s*<(\w+)>\s*=\s*\d+;", RegexOptions.Multiline).Select(m => m.Groups[1].Value)
            .Where(n => !defined.Contains(n) && !n.StartsWith("FK", StringComparison.Ordinal))
            .Concat(Regex.Matches(symbols, @"^\s*key\s+<(\w+)>\s*\{\s*\[\s*XF86\w+\s*\]\s*\};\s*$", RegexOptions.Multiline).Select(m => m.Groups[1].Value))
            .Distinct().Take(missing.Count).ToList();
        Assert.True(spare.Count == missing.Count, $"The keyboard map has {spare.Count} spare keys for {missing.Count} characters; type shorter texts.");
        var lines = new System.Text.StringBuilder();
        for (var i = 0; i < missing.Count; i++)
        {
            symbols = Regex.Replace(symbols, $@"^\s*key\s+<{spare[i]}>\s*\{{[^}}]*\}};\s*$", "", RegexOptions.Multiline);
            lines.Append($"    key <{spare[i]}> {{ [ U{missing[i]:X4} ] }};\n");
        }
        var end = symbols.IndexOf("\n};", StringComparison.Ordinal);
        var file = Path.Combine(dir, "keymap.xkb");
        File.WriteAllText(file, keycodes + symbols[..(end + 1)] + lines + symbols[(end + 1)..]);
        Run("xkbcomp", "-w0", file, display);
        Step(3);
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed: {error}");
        return output.Result;
    }

    /// <summary>Presses a key by its X name ("End", "ctrl+End").</summary>
    public void Key(string key)
    {
        XDo("key", "--window", Window(), key);
        Step(3);
    }

    private string Window() => window ??= XDo("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();

    private static string XDo(params string[] args) => Run("xdotool", args);

    private static string ShotFolder(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "artifacts")))
                return Directory.CreateDirectory(Path.Combine(d.FullName, "artifacts", "screenshots", name)).FullName;
        return Directory.CreateTempSubdirectory("kagemi-shots-").FullName;
    }

    /// <summary>Saves what the window shows as {name}.png; returns its path.</summary>
    public string Save(string name)
    {
        var path = Path.Combine(shots, name + ".png");
        host!.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
        return path;
    }

    public void Dispose()
    {
        EmbeddedServer.Stop();
        runtime?.Dispose();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
        AppSettings.Override(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
