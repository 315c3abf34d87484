using Kagemi.Engine;
using KagemiApp;

// The app in its window. With "--screenshot PATH" it runs until the top page is up and idle,
// saves the window as a PNG there and exits.
const int ScreenshotFrameBudget = 1800;
const int SettleFrames = 10;

string? screenshot = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] != "--screenshot") continue;
    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("--screenshot needs a file to write, for example: --screenshot shot.png");
        return 2;
    }
    screenshot = Path.GetFullPath(args[i + 1]);
}

AppSettings settings;
try
{
    settings = AppSettings.Current;
}
catch (AppSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var storageRoot = DesktopServices.DefaultStorageRoot("KagemiApp");
Log.SetFile(Path.Combine(storageRoot, "log", "app.log"));

using var host = new RaylibHost(title: settings.DisplayName, storageRoot: storageRoot);
var runtime = AppBootstrap.Start(host);

if (screenshot == null)
{
    runtime.Run();
    return 0;
}

var settled = 0;
for (var frame = 0; frame < ScreenshotFrameBudget && !host.ShouldClose; frame++)
{
    runtime.Frame();
    settled = AppManager.Instance?.IsIdleOnTopPage == true ? settled + 1 : 0;
    if (settled < SettleFrames) continue;
    host.SaveScreenshot(screenshot);
    Console.WriteLine($"Saved the top page to {screenshot}");
    return 0;
}

Console.Error.WriteLine(host.ShouldClose
    ? "The window was closed before the top page was ready; no screenshot was taken."
    : $"The top page did not come up idle within {ScreenshotFrameBudget} frames (start button usable, nothing busy); no screenshot was taken. See {Path.Combine(storageRoot, "log", "app.log")}.");
return 1;
