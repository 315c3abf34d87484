using System.Diagnostics;
using System.Net.Sockets;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Networking;
using Kagemi.Tests.Desktop;
using KagemiApp.Tests.Window;

namespace KagemiApp.Tests.Settings;

/// <summary>
/// The data linkage in real windows, by the mouse and the keyboard, between two app profiles (two
/// storage folders) on one server run alone: device A, in this process, signs in for the first time,
/// writes a note and issues and copies its id and password; device B, the built app in a process of
/// its own beside it, signs in fresh, pastes them from the system clipboard (A still owns it) and
/// takes the account over. Then B shows A's nickname and note, its sound settings survive a restart,
/// its tutorial turns by button and by drag, and A's next start is refused. Each stop is saved as a
/// picture in artifacts/screenshots/linkage.
/// </summary>
public sealed class LinkageJourneyTests : IDisposable
{
    private const int Frames = 6000;
    private const string TitleA = "影見 linkage A";
    private const string TitleB = "影見 linkage B";
    // Shown exactly as typed: markup in a nickname is text.
    private const string NicknameA = "<b>刀</b>";
    private const string NoteTitle = "初めての鑑賞";

    private readonly string temp = Directory.CreateTempSubdirectory("kagemi-linkage-journey-").FullName;
    private readonly string shots = WindowJourney.ShotsFolder("linkage");
    private readonly string rootA, rootB;
    private Process? server, appB;
    private string baseUrl = "";
    private Runtime? runtime;
    private RaylibHost? host;
    private string? window, title;

    public LinkageJourneyTests()
    {
        rootA = Path.Combine(temp, "a", "KagemiApp");
        rootB = Path.Combine(temp, "b", "KagemiApp");
    }

    public void Dispose()
    {
        runtime?.Dispose();
        foreach (var p in new[] { appB, server })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        AppSettings.Override(null);
        WebAPI.ResetReviewVersionForTests();
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    [WindowFact]
    public void An_account_moves_from_one_window_to_another_by_the_copied_id_and_password()
    {
        StartServer();

        // Device A: a first start by the mouse, then a note, then the issued id and password copied.
        Boot(rootA, TitleA);
        var app = AppManager.Instance!;
        var firstStart = FirstStart(NicknameA);
        var codeA = AppManager.UserDataManager!.UserCode;
        Assert.True(Await<bool>(done => new WebAPI().AppreciationNoteNew(1, NoteTitle, "刃文が美しい", null, null, null, null, done)));

        var setting = app.setting;
        Click(app.home.button_setting!);
        Until(() => Shows("Canvas_setting"), "the settings page");
        Save("A-1-settings");
        Click(setting.link_linkage!);
        Until(() => setting.root_interlock!.ActiveInHierarchy && Shows("Canvas_setting"), "the linkage entry");
        Click(setting.linkage_button_issue!);
        Until(() => setting.root_issue!.ActiveInHierarchy && !Indicator.Actived, "the issued id and password");
        Assert.Equal(codeA, setting.issue_input_id!.Value);
        Assert.False(string.IsNullOrEmpty(setting.issue_input_pw!.Value));
        Click(setting.issue_button_copy!);
        Until(() => MessageBox.Current?.Message == i18n.Clipboard, "the copied message");
        Save("A-2-issued-and-copied");
        Click(GameObject.FindGlobal("/" + MessageBox.RootName + "/Window/Button_positive")!);
        Until(() => !MessageBox.IsOpen, "the message closed");

        // Where B's controls are: the same pages in a window of the same size.
        Step(30);
        var idField = Point(setting.interlock_input_id!);
        var enter = Point(setting.interlock_button_enter!);
        var gear = Point(app.home.button_setting!);
        var linkage = Point(setting.link_linkage!);
        var back = Point(setting.success_button_back!);

        // Device B: its own first start, then the pair pasted from A's clipboard. A keeps drawing
        // meanwhile, since it answers B's request for the clipboard from its event loop.
        LaunchB();
        var windowB = WindowOf(TitleB);
        XDoTool.Run("windowmove", windowB, "560", "0");
        var shown = Settle(windowB, null, "B's top page");
        foreach (var step in firstStart)
        {
            if (step.Typed != null) TypeInto(windowB, step.Point, step.Typed == NicknameA ? "二台目" : step.Typed);
            else ClickIn(windowB, step.Point);
            shown = Settle(windowB, shown, step.What + " on B");
        }
        ClickIn(windowB, gear);
        shown = Settle(windowB, shown, "B's settings");
        ClickIn(windowB, linkage);
        shown = Settle(windowB, shown, "B's linkage entry");
        ClickIn(windowB, idField);
        shown = Settle(windowB, shown, "the id field taking the keys");
        shown = Paste(windowB, shown);
        Capture(windowB, "B-1-pasted");
        ClickIn(windowB, enter);
        shown = Settle(windowB, shown, "B's linkage done");
        Capture(windowB, "B-2-linkage-done");
        ClickIn(windowB, back);
        Settle(windowB, shown, "B's top page again");
        Capture(windowB, "B-3-top-again");
        StopB();
        Shutdown();

        // B again, in this process now: it signs in as A, with A's nickname and note.
        Boot(rootB, TitleB);
        app = AppManager.Instance!;
        Assert.Equal(codeA, AppManager.UserDataManager!.UserCode);
        Click(app.top.button_start!);
        Until(() => Shows("Canvas_news") && app.RunningTask == null, "the news after B's sign-in");
        Click(app.news.button_close!);
        Until(() => Shows("Canvas_home") && !Shows("Canvas_news"), "B's home");
        Assert.Equal(i18n.ProfilePrefix + NicknameA + i18n.ProfileSuffix, string.Concat(app.home.username!.Layout().Lines));
        Save("B-4-home-with-As-nickname");
        Click(app.home.button_note!);
        Until(() => Shows("Canvas_note") && NoteTitles(app).Contains(NoteTitle), "A's note on B");
        Step(30);
        Save("B-5-As-note");
        Click(app.note.button_back!);
        Until(() => Shows("Canvas_home"), "B's home again");

        // The sound effects down to nothing and off, kept over a restart.
        setting = app.setting;
        Click(app.home.button_setting!);
        Until(() => Shows("Canvas_setting") && setting.root_top!.ActiveInHierarchy, "B's settings");
        // From the knob at the right end to beyond the left one.
        Drag(setting.se_volume!, r => (new Vector2(r.XMax - r.Height / 2, r.Center.Y), new Vector2(r.X - 100, r.Center.Y)));
        Until(() => setting.se_volume!.Value == 0f, "the sound effects at 0");
        Click(setting.se_mute!);
        Until(() => !setting.se_mute!.IsOn, "the sound effects off");
        Click(setting.button_close!);
        Until(() => !Shows("Canvas_setting"), "the settings closed");
        Shutdown();

        Boot(rootB, TitleB);
        app = AppManager.Instance!;
        setting = app.setting;
        Click(app.top.button_setting!);
        Until(() => Shows("Canvas_setting") && setting.root_top!.ActiveInHierarchy, "the settings after a restart");
        Assert.Equal((0f, false), (setting.se_volume!.Value, setting.se_mute!.IsOn));
        Step(30);
        Save("B-6-settings-after-restart");

        // The tutorial from the settings: a page on by the button, another by a drag to the left.
        var tutorial = app.Tutorial!;
        Click(setting.link_tutorial!);
        Until(() => tutorial.IsBusy && tutorial.canvas_tutorial!.Alpha >= 1f, "the tutorial");
        Assert.Equal(0, tutorial.pageCount);
        Save("B-7-tutorial-1");
        Click(tutorial.button_next!);
        Until(() => tutorial.pageCount == 1, "the tutorial's second page");
        Drag(tutorial.image_root!, r => (r.Center + new Vector2(150, 0), r.Center - new Vector2(150, 0)));
        Until(() => tutorial.pageCount == 2, "the tutorial's third page by a drag");
        Step(30);
        Save("B-8-tutorial-3");
        Click(tutorial.button_close!);
        Until(() => !tutorial.IsBusy && Shows("Canvas_setting") && setting.root_top!.ActiveInHierarchy, "the settings after the tutorial");
        Shutdown();

        // A again: its account has moved, so its sign-in is refused and it stays on the top page.
        Boot(rootA, TitleA);
        app = AppManager.Instance!;
        Click(app.top.button_start!);
        Until(() => MessageBox.IsOpen, "A's refusal");
        var refusal = MessageBox.Current!.Message;
        Assert.StartsWith(i18n.SessionError!, refusal);
        Assert.EndsWith("(E4013)", refusal);
        Step(20);
        Save("A-3-refused");
        Click(GameObject.FindGlobal("/" + MessageBox.RootName + "/Window/Button_positive")!);
        Until(() => app.IsIdleOnTopPage && !MessageBox.IsOpen, "A's top page again");
        Assert.False(Shows("Canvas_home"));
    }

    private sealed record Stop(string What, (int X, int Y) Point, string? Typed = null);

    /// <summary>A fresh device's first start by the mouse, up to home: terms, nickname, tutorial, news. Returns where it clicked and typed.</summary>
    private List<Stop> FirstStart(string nickname)
    {
        var app = AppManager.Instance!;
        var stops = new List<Stop>();
        void Do(string what, Component target, Func<bool> then, string? typed = null)
        {
            var point = Point(target);
            stops.Add(new Stop(what, point, typed));
            if (typed != null) TypeInto(Window(), point, typed);
            else ClickAt(point);
            Until(then, what);
            Step(30);
        }

        Until(() => app.IsIdleOnTopPage, "the top page");
        Step(30);
        Save("A-0-top");
        Do("the terms", app.top.button_start!, () => Shows("Canvas_terms"));
        Do("the agreement", app.terms.toggle_agree!, () => app.terms.toggle_agree!.IsOn);
        Do("the nickname page", app.terms.button_close!, () => Shows("Canvas_profile") && app.RunningTask == null && !Indicator.Actived);
        Do("the typed nickname", app.profile.input_username!, () => app.profile.input_username!.Value == nickname, nickname);
        Do("the tutorial", app.profile.button_enter!, () => app.Tutorial!.IsBusy && !Indicator.Actived);
        Do("the news", app.Tutorial!.button_close!, () => Shows("Canvas_news"));
        Do("home", app.news.button_close!, () => Shows("Canvas_home") && !Shows("Canvas_news"));
        Assert.Equal(nickname, AppManager.UserDataManager!.UserName);
        Assert.Equal(i18n.ProfilePrefix + nickname + i18n.ProfileSuffix, string.Concat(app.home.username!.Layout().Lines));
        return stops;
    }

    private static IEnumerable<string> NoteTitles(AppManager app) =>
        app.note.content!.Children.SelectMany(c => c.GameObject.GetComponentsInChildren<Text>()).Select(t => t.Value);

    private void StartServer()
    {
        var port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KagemiServer.dll"));
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add(baseUrl);
        psi.Environment["KAGEMI_SERVER_DATABASE_FILE"] = Path.Combine(temp, "server", "kagemi.db");
        psi.Environment["KAGEMI_SERVER_CONTENT_DIRECTORY"] = Path.GetFullPath(Path.Combine(shots, "..", "..", "content"));
        server = Process.Start(psi)!;
        // What the server said goes beside the pictures, to read when a call failed.
        var log = TextWriter.Synchronized(new StreamWriter(Path.Combine(shots, "server.log")) { AutoFlush = true });
        server.OutputDataReceived += (_, e) => log.WriteLine(e.Data);
        server.ErrorDataReceived += (_, e) => log.WriteLine(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        using var http = new HttpClient();
        for (var i = 0; i < 300; i++)
        {
            Assert.False(server.HasExited, "the server run alone stopped at once");
            try
            {
                if (http.GetAsync(baseUrl + "/readyz").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The server at {baseUrl} did not become ready.");
    }

    private static int FreePort()
    {
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // Every address at the server run alone; the rest as shipped.
    private IEnumerable<(string Key, string Value)> Addresses() =>
    [
        (nameof(AppSettings.ApiBaseUrl), baseUrl), (nameof(AppSettings.ApiBaseUrlReview), baseUrl),
        (nameof(AppSettings.ContentCatalogUrl), baseUrl), (nameof(AppSettings.ContentCatalogUrlReview), baseUrl),
        (nameof(AppSettings.StorePageUrl), baseUrl + EmbeddedServer.StorePath), (nameof(AppSettings.StorePageUrlReview), baseUrl + EmbeddedServer.StorePath),
    ];

    private void Boot(string root, string title)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);
        var addresses = Addresses().ToDictionary(a => AppSettings.VariableOf(a.Key), a => a.Value);
        AppSettings.Override(AppSettings.Load(shipped, name => addresses.GetValueOrDefault(name) ?? Environment.GetEnvironmentVariable(name)));
        WebAPI.ResetReviewVersionForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        host = new RaylibHost(title, root);
        runtime = AppBootstrap.Start(host);
        window = null;
        this.title = title;
        Until(() => AppManager.Instance?.IsIdleOnTopPage == true, "the top page");
        XDoTool.Run("windowmove", Window(), "0", "0");
        Step(10);
    }

    private void Shutdown()
    {
        runtime!.Dispose();
        runtime = null;
        host = null;
    }

    private void LaunchB()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KagemiApp.dll"));
        psi.Environment["XDG_DATA_HOME"] = Path.GetDirectoryName(rootB)!;
        foreach (var (key, value) in Addresses())
            psi.Environment[AppSettings.VariableOf(key)] = value;
        psi.Environment[AppSettings.VariableOf(nameof(AppSettings.DisplayName))] = TitleB;
        appB = Process.Start(psi)!;
        appB.OutputDataReceived += (_, _) => { };
        appB.ErrorDataReceived += (_, _) => { };
        appB.BeginOutputReadLine();
        appB.BeginErrorReadLine();
    }

    private void StopB()
    {
        // Its stores are written as each value is set; nothing is left to save at the end.
        appB!.Kill(entireProcessTree: true);
        appB.WaitForExit();
    }

    private string WindowOf(string title)
    {
        for (var i = 0; i < 600; i++)
        {
            Assert.False(appB!.HasExited, "app B ended by itself");
            var found = Search(title);
            if (found != null) return found;
            Pump(100);
        }
        throw new TimeoutException($"No window '{title}' came up.");
    }

    private static string? Search(string title)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", title }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).FirstOrDefault();
    }

    /// <summary>
    /// Waits until B's window stops changing (the same picture twice in a row: a field's blinking
    /// caret allows no more) and, when a picture of before is given, differs from it: B is another
    /// process, so its frames are not ours to count, but what it shows is ours to look at. A keeps
    /// drawing meanwhile.
    /// </summary>
    // Ctrl+V, again when B shows nothing new: a key that comes while the focus is still moving to
    // the field is lost, as it would be for a person, who presses it again.
    private byte[] Paste(string window, byte[] before)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Key("ctrl+v");
            Key("Return");
            if (Settle(window, before, "the pasted id and password", attempt < 2 ? 10 : 60) is { } pasted) return pasted;
        }
        throw new UnreachableException();
    }

    private byte[] Settle(string window, byte[]? before, string what) => Settle(window, before, what, 60)!;

    /// <returns>What B shows then; none when it did not settle within <paramref name="seconds"/> below a minute.</returns>
    private byte[]? Settle(string window, byte[]? before, string what, int seconds)
    {
        byte[]? last = null;
        var same = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Assert.False(appB!.HasExited, $"app B ended while waiting for {what}");
            Pump(250);
            var now = Grab(window);
            same = last != null && now.AsSpan().SequenceEqual(last) ? same + 1 : 0;
            last = now;
            if (same >= 1 && (before == null || !now.AsSpan().SequenceEqual(before))) return now;
        }
        if (seconds < 60) return null;
        Capture(window, "failed-B");
        throw new TimeoutException($"B's window did not settle on {what} within a minute{(before != null ? " (or did not change at all: was the click lost?)" : "")}; it is in failed-B.png.");
    }

    private static byte[] Grab(string window)
    {
        var psi = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-silent", "-window", window, "ppm:-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        return bytes.ToArray();
    }

    private void Capture(string window, string name)
    {
        var path = Path.Combine(shots, name + ".png");
        Run("import", "-silent", "-window", window, path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
    }

    private void ClickIn(string window, (int X, int Y) point)
    {
        XDoTool.Run("mousemove", "--window", window, point.X.ToString(), point.Y.ToString());
        Pump(100);
        XDoTool.Run("mousedown", "1");
        Pump(100);
        XDoTool.Run("mouseup", "1");
        Pump(100);
    }

    private void TypeInto(string window, (int X, int Y) point, string text)
    {
        if (window == Window()) ClickAt(point);
        else ClickIn(window, point);
        // A character beyond the keyboard's is typed through a key xdotool maps for it and unmaps
        // when it ends, so each one goes alone, with the window reading its events meanwhile.
        foreach (var c in text)
        {
            var psi = new ProcessStartInfo("xdotool");
            foreach (var a in new[] { "type", "--delay", "150", c.ToString() }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            while (!p.HasExited) Pump(20);
            Assert.Equal(0, p.ExitCode);
        }
        Pump(100);
        Key("Return");
    }

    // Each key held down for some frames, as for the mouse's button: a press and a release inside
    // one frame would be lost.
    private void Key(string chord)
    {
        var keys = chord.Split('+');
        foreach (var k in keys)
        {
            XDoTool.Run("keydown", k);
            Pump(100);
        }
        foreach (var k in keys.Reverse())
        {
            XDoTool.Run("keyup", k);
            Pump(100);
        }
    }

    private (int X, int Y) Point(Component target) => XDoTool.ToWindow(host!, target.GameObject.RectTransform!.CanvasRect.Center);

    private void Click(Component target) => Click(target.GameObject);

    // The frames before let a panel's opening animation end, as a person waits for it: till then its
    // buttons are not where they come to rest.
    private void Click(GameObject target)
    {
        Step(30);
        ClickAt(XDoTool.ToWindow(host!, target.RectTransform!.CanvasRect.Center));
    }

    // Down, a pause of some frames, up: a press and a release inside one frame would be lost.
    private void ClickAt((int X, int Y) point)
    {
        XDoTool.Run("mousemove", "--window", Window(), point.X.ToString(), point.Y.ToString());
        Step(3);
        XDoTool.Run("mousedown", "1");
        Step(3);
        XDoTool.Run("mouseup", "1");
        Step(3);
    }

    /// <summary>A drag in a few quick moves along the path (canvas units) that <paramref name="path"/> makes of the target's rectangle once it is at rest.</summary>
    private void Drag(Component target, Func<RectF, (Vector2 From, Vector2 To)> path, int moves = 4)
    {
        Step(30);
        var (from, to) = path(target.GameObject.RectTransform!.CanvasRect);
        var (x0, y0) = XDoTool.ToWindow(host!, from);
        var (x1, y1) = XDoTool.ToWindow(host!, to);
        XDoTool.Run("mousemove", "--window", Window(), x0.ToString(), y0.ToString());
        Step(3);
        XDoTool.Run("mousedown", "1");
        Step(2);
        for (var i = 1; i <= moves; i++)
        {
            XDoTool.Run("mousemove", "--window", Window(), (x0 + (x1 - x0) * i / moves).ToString(), (y0 + (y1 - y0) * i / moves).ToString());
            Step(2);
        }
        XDoTool.Run("mouseup", "1");
        Step(3);
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {error}");
    }

    private string Window() => window ??= Search(title!) ?? throw new InvalidOperationException($"no window '{title}'");

    private T Await<T>(Action<Action<T>> call)
    {
        var answers = new List<T>();
        call(answers.Add);
        Until(() => answers.Count > 0, "a reply");
        return answers[0];
    }

    // The window in this process keeps drawing (and answering the clipboard) while B is waited for.
    private void Pump(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            runtime?.Frame();
            Thread.Sleep(10);
        } while (clock.ElapsedMilliseconds < milliseconds);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) runtime!.Frame();
    }

    private void Until(Func<bool> condition, string what)
    {
        for (var i = 0; i < Frames; i++)
        {
            if (condition()) return;
            runtime!.Frame();
        }
        Save("failed");
        throw new TimeoutException($"No {what} within {Frames} frames (the window is in failed.png); message box: {MessageBox.Current?.Message ?? "none"}.");
    }

    private static bool Shows(string group) =>
        AppManager.Instance!.GameObject.Find("Canvas/" + group)?.GetComponent<CanvasGroup>() is { Alpha: >= 1f, Interactable: true } cg && cg.GameObject.ActiveInHierarchy;

    private void Save(string name)
    {
        var path = Path.Combine(shots, name + ".png");
        host!.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 0, $"no picture at {path}");
    }
}
