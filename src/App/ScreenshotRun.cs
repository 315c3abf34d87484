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
