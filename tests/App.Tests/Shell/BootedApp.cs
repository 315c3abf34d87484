using Kagemi.Engine;
using KagemiApp;

namespace KagemiApp.Tests.Shell;

/// <summary>The whole app started on the headless host in a fresh storage folder, with fresh stores.</summary>
internal sealed class BootedApp : IDisposable
{
    public static readonly string[] PageGroups =
    [
        "Canvas_top", "Canvas_home", "Canvas_catalog", "Canvas_info", "Canvas_note", "Canvas_vault", "Canvas_terms",
        "Canvas_profile", "Canvas_setting", "Canvas_news", "Canvas_diary", "Canvas_viewer", "Canvas_dialog", "Canvas_webview",
    ];

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime { get; }
    public AppManager App => AppManager.Instance ?? throw new InvalidOperationException("The app controller was not created.");

    private readonly bool ownsDir;

    /// <param name="seedStores">Runs on a runtime of its own over the same storage folder before the app starts, to leave stores behind as an earlier start would.</param>
    /// <param name="dir">The storage folder of an earlier start, which this start takes over and leaves in place; a fresh one when none.</param>
    public BootedApp(Action? seedStores = null, string? dir = null)
    {
        ownsDir = dir == null;
        Dir = dir ?? Directory.CreateTempSubdirectory("kagemi-shell-").FullName;
        if (seedStores != null)
        {
            JsonFileManager<SaveDataManager>.ResetForTests();
            JsonFileManager<UserDataManager>.ResetForTests();
            using (Runtime.Start(new HeadlessHost(Dir))) seedStores();
        }
        JsonFileManager<GameDataManager>.ResetForTests();
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        // Each start begins without what an earlier one in this process set up, so its order shows.
        i18n.ResetForTests();
        Encyclopedia.ResetForTests();
        KagemiAESStreamProcessor.OverrideKey = "";
        Host = new HeadlessHost(Dir);
        Runtime = AppBootstrap.Start(Host);
    }

    /// <summary>Runs frames until the top page is up with its start button usable.</summary>
    public void StepUntilReady() => Host.StepUntil(() => App.IsIdleOnTopPage, 60, "the top page becoming ready");

    public GameObject Group(string name) => App.GameObject.Find("Canvas/" + name)
        ?? throw new InvalidOperationException($"No page group '{name}'; the nearest is '{App.Transform.NearestExisting("Canvas/" + name)}'.");

    public CanvasGroup GroupOf(string name) => Group(name).GetComponent<CanvasGroup>()
        ?? throw new InvalidOperationException($"'{name}' has no CanvasGroup.");

    public GameObject Below(string group, string path) => Group(group).Find(path)
        ?? throw new InvalidOperationException($"Nothing at '{group}/{path}'; the nearest is '{Group(group).Transform.NearestExisting(path)}'.");

    /// <summary>An object below the app's root ("Canvas_indicator/Loading").</summary>
    public GameObject Object(string path) => App.GameObject.Find(path)
        ?? throw new InvalidOperationException($"Nothing at '{path}'; the nearest is '{App.Transform.NearestExisting(path)}'.");

    /// <summary>Hides every page and shows one, so that a tap reaches it and nothing above it.</summary>
    public void ShowOnly(string group)
    {
        foreach (var g in PageGroups) AppManager.CanvasGroupHide(GroupOf(g));
        App.Tutorial?.Dismiss();
        AppManager.CanvasGroupShow(GroupOf(group));
    }

    /// <summary>Names of the clips played since <paramref name="from"/> sounds had been played.</summary>
    public List<string> PlayedSince(int from) => Host.Audio.Played.Skip(from).Select(p => p.Clip).ToList();

    public void Dispose()
    {
        Runtime.Dispose();
        if (!ownsDir) return;
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
