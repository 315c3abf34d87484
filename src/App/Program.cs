using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

// The app in its window. With "--screenshot PATH" it runs until the top page is up and idle,
// saves the window as a PNG there and exits; "--page NAME" opens that page over it first.
// "--message TEXT" puts up a message box as an error of the sign-in would (to look at one).
// "--first-frame" exits once the first frame is on screen (the start-up benchmark times it).
string? screenshot = null, page = null, message = null;
var firstFrameOnly = args.Contains("--first-frame");
for (var i = 0; i < args.Length; i++)
{
    if (args[i] is not ("--screenshot" or "--page" or "--message")) continue;
    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"{args[i]} needs a value, for example: --screenshot shot.png --page setting");
        return 2;
    }
    if (args[i] == "--screenshot") screenshot = Path.GetFullPath(args[i + 1]);
    else if (args[i] == "--page") page = args[i + 1];
    else message = args[i + 1];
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
    using var host = new RaylibHost(title: settings.DisplayName, storageRoot: storageRoot);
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

    return ScreenshotRun.Run(runtime, host, screenshot, page, message, Path.Combine(storageRoot, "log", "app.log"));
}
finally
{
    WebBrowser.Shutdown();
    EmbeddedServer.Stop();
}
