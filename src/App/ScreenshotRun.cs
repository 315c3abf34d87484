using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Runs the app until the top page is up and idle, optionally opens one more page or a message
/// box over it (for looking at them without clicking through the flows), and saves the window as a PNG.
/// </summary>
internal static class ScreenshotRun
{
    private const int FrameBudget = 1800;
    private const int SettleFrames = 10;

    public static int Run(Runtime runtime, RaylibHost host, string path, string? page, string? message, string logPath)
    {
        var settled = 0;
        for (var frame = 0; frame < FrameBudget && !host.ShouldClose; frame++)
        {
            runtime.Frame();
            settled = AppManager.Instance?.IsIdleOnTopPage == true ? settled + 1 : 0;
            if (settled < SettleFrames) continue;
            if (page != null && !ShowPage(page)) return 2;
            // As a failed login would show it: the server's error text with the call's code.
            if (message != null) Dialog.Show(message, 4013, i18n.Title, null, AppManager.Reboot, null, false, null);
            if (page != null || message != null)
                for (var i = 0; i < SettleFrames; i++) runtime.Frame();
            host.SaveScreenshot(path);
            Console.WriteLine($"Saved the {page ?? "top"} page to {path}");
            return 0;
        }
        Console.Error.WriteLine(host.ShouldClose
            ? "The window was closed before the top page was ready; no screenshot was taken."
            : $"The top page did not come up idle within {FrameBudget} frames (start button usable, nothing busy); no screenshot was taken. See {logPath}.");
        return 1;
    }

    /// <summary>
    /// Runs until the top page is idle, loads the content catalog from the server inside the app,
    /// opens the sword of <paramref name="asset"/> in the viewing scene as the detail page would, waits
    /// until its scene files are applied and its probe captured, and saves the window.
    /// </summary>
    public static int RunViewing(Runtime runtime, RaylibHost host, string path, int asset, bool closeUp, string logPath)
    {
        if (!RunUntil(runtime, host, () => AppManager.Instance?.IsIdleOnTopPage == true))
        {
            Console.Error.WriteLine($"The top page did not come up idle within {FrameBudget} frames; no screenshot was taken. See {logPath}.");
            return 1;
        }
        bool? catalog = null;
        AssetLoader.LoadContentCatalog(Networking.WebAPI.URL_CONTENT_CATALOG, ok => catalog = ok);
        if (!RunUntil(runtime, host, () => catalog != null) || catalog != true)
        {
            Console.Error.WriteLine($"The content catalog did not load from the server inside the app; build the content (bash scripts/setup.sh). See {logPath}.");
            return 1;
        }
        // The sword as the catalog page would have it; the viewer needs nothing of the record but its asset id.
        var data = AppManager.GameDataManager!;
        if (data.Find(asset) == null) data.SetMasterData([.. data.MasterData ?? [], new Networking.MasterSwordWithDetail { id = asset, asset_id = asset }]);
        bool? shown = null;
        // The stand's view (the sword whole from above, or a close look with --close) in place of either
        // mode: free mode would start at its camera path's first place, the tour at its first step.
        InGameLoader.CreateModeObject = _ => new StandMode();
        InGame.Load(InGame.Mode.Navi, asset, ok => shown = ok);
        var loader = InGameLoader.Instance;
        if (!RunUntil(runtime, host, () => shown != null) || shown != true || loader == null)
        {
            Console.Error.WriteLine($"The sword of asset {asset} was not shown in the viewing scene; is it built? See {logPath}.");
            return 1;
        }
        foreach (var group in AppManager.Instance!.canvas_group) AppManager.CanvasGroupHide(group);
        RunUntil(runtime, host, () => loader.lightDB != null && loader.reflectionProbeDB != null && loader.backgroundDB != null);
        // About 7 cm of the middle of the blade, seen where the raking light glints in it.
        if (closeUp) (loader.inGame as StandMode)?.CloseUp(0.5f, 0.07f, 62);
        for (var i = 0; i < SettleFrames; i++) runtime.Frame();
        host.SaveScreenshot(path);
        Console.WriteLine($"Saved the viewing of asset {asset}{(closeUp ? " (close-up)" : "")} to {path}");
        return 0;
    }

    private static bool RunUntil(Runtime runtime, RaylibHost host, Func<bool> condition)
    {
        for (var frame = 0; frame < FrameBudget && !host.ShouldClose; frame++)
        {
            runtime.Frame();
            if (condition()) return true;
        }
        return false;
    }

    private static bool ShowPage(string page)
    {
        var app = AppManager.Instance!;
        var name = "Canvas_" + page;
        var group = app.canvas_group.FirstOrDefault(g => g != null && g.GameObject.Name == name);
        if (group == null)
        {
            var known = string.Join(", ", app.canvas_group.OfType<CanvasGroup>().Select(g => g.GameObject.Name["Canvas_".Length..]));
            Console.Error.WriteLine($"There is no page '{page}'; pages: {known}.");
            return false;
        }
        AppManager.CanvasGroupShow(group);
        return true;
    }
}
