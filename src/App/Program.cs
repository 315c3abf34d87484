using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

// The app in its window. With "--screenshot PATH" it runs until the top page is up and idle,
// saves the window as a PNG there and exits; "--page NAME" opens that page over it first.
// "--message TEXT" puts up a message box as an error of the sign-in would (to look at one).
// "--first-frame" exits once the first frame is on screen (the start-up benchmark times it).
// "--view ASSET" opens the built sword of that asset id in the viewing scene instead, "--close" then
// looks at the middle of its blade from close by; "--size WxH" sets the window (default 540x960).
string? screenshot = null, page = null, message = null, view = null, size = null;
var firstFrameOnly = args.Contains("--first-frame");
var closeUp = args.Contains("--close");
for (var i = 0; i < args.Length; i++)
{
    if (args[i] is not ("--screenshot" or "--page" or "--message" or "--view" or "--size")) continue;
    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"{args[i]} needs a value, for example: --screenshot shot.png --page setting, --view 1001, --size 1080x1920");
        return 2;
    }
    var value = args[i + 1];
    switch (args[i])
    {
        case "--screenshot": screenshot = Path.GetFullPath(value); break;
        case "--page": page = value; break;
        case "--message": message = value; break;
        case "--view": view = value; break;
        default: size = value; break;
    }
}
var (windowWidth, windowHeight) = (540, 960);
if (size != null)
{
    var parts = size.Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], out windowWidth) || !int.TryParse(parts[1], out windowHeight) || windowWidth <= 0 || windowHeight <= 0)
    {
        Console.Error.WriteLine($"--size takes the window's width and height in pixels, such as 1080x1920, not '{size}'.");
        return 2;
    }
}
int viewAsset = 0;
if (view != null && (!int.TryParse(view, out viewAsset) || viewAsset <= 0))
{
    Console.Error.WriteLine($"--view takes the asset id of a built sword, such as 1001, not '{view}'.");
    return 2;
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

// The server inside the app comes up in the background while the window opens, and stops when the
// app quits. The start-up benchmark's run ends at its first frame, which needs no server.
if (EmbeddedServer.IsConfigured(settings) && !firstFrameOnly) EmbeddedServer.Begin(storageRoot);
try
{
    var mainScene = AppBootstrap.PrepareMainScene();
    using var host = new RaylibHost(title: settings.DisplayName, storageRoot: storageRoot, windowWidth, windowHeight);
    var runtime = AppBootstrap.Start(host, mainScene);

    if (firstFrameOnly)
    {
        runtime.Frame();
        return 0;
    }

    if (screenshot == null)
    {
        runtime.Run();
        return 0;
    }

    var log = Path.Combine(storageRoot, "log", "app.log");
    return viewAsset > 0
        ? ScreenshotRun.RunViewing(runtime, host, screenshot, viewAsset, closeUp, log)
        : ScreenshotRun.Run(runtime, host, screenshot, page, message, log);
}
finally
{
    WebBrowser.Shutdown();
    EmbeddedServer.Stop();
}
