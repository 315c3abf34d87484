using KagemiBench;

// The bundle decryption against openssl, the API round trips and the catalog sync against bare loops, the web view against a bare browser tab, then the desktop window, each against a bare raylib program doing the same work:
//   dotnet run -c Release --project bench -- [--frames N] [--runs N] [--idle-seconds N] [--catalog] [--home] [--video] [--idle-only]
// Run under a virtual screen larger than the 1080 × 1920 window:
//   xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench
var frames = 300;
var runs = 5;
var catalogOnly = false;
var homeOnly = false;
var videoOnly = false;
var idleSeconds = 20.0;
var idleOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case BareFirstFrame.Flag:
            return BareFirstFrame.Run();
        case "--catalog":
            catalogOnly = true;
            break;
        case "--home":
            homeOnly = true;
            break;
        case "--video":
            videoOnly = true;
            break;
        case BareIdleWindow.Flag:
            return BareIdleWindow.Run();
        case "--idle-only":
            idleOnly = true;
            break;
        case "--idle-seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0:
            idleSeconds = s;
            i++;
            break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
            frames = f;
            i++;
            break;
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0:
            runs = r;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--frames N] [--runs N] [--idle-seconds N] (positive numbers) [--catalog] (the catalog sync alone) [--home] (the start to home alone) [--video] (the video playback alone) [--idle-only].");
            return 2;
    }
}
if (videoOnly && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    // Three runs at most: each plays ten seconds of video.
    Console.WriteLine(VideoPlaybackBench.RunAll(Math.Min(runs, 3)).Report());
    return 0;
}
if (homeOnly)
{
    Console.WriteLine(StartToHomeBench.Run(runs).Report());
    return 0;
}
if (catalogOnly)
{
    Console.WriteLine(CatalogSyncBench.Report(CatalogSyncBench.Run(runs, window: !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))));
    return 0;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && idleOnly)
{
    Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1200x2000x24\" dotnet run -c Release --project bench -- --idle-only");
    return 2;
}
if (idleOnly) return RunIdle();

// The decryption benchmark needs no window, so it runs first and also without a display.
Console.WriteLine(DecryptBench.Run(runs).Report());
Console.WriteLine();
// Nor do the API client's round trips.
Console.WriteLine(ApiRoundTripBench.Run().Report());
Console.WriteLine();
// Nor the sign-in: the headless app goes from its start button to the home page.
Console.WriteLine(StartToHomeBench.Run(runs).Report());
Console.WriteLine();
// Nor the catalog: the headless app syncs it and builds its cards with their pictures.
Console.WriteLine(CatalogSyncBench.Report(CatalogSyncBench.Run(runs, window: !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))));
Console.WriteLine();
// Nor does the web view: its browser draws offscreen.
Console.WriteLine(WebViewBench.Run(runs).Report());
Console.WriteLine();

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1200x2000x24\" dotnet run -c Release --project bench");
    return 2;
}

var top = TopPageBench.Run(frames);
Console.WriteLine(top.Report());
Console.WriteLine();
var first = FirstFrameBench.Run(runs);
Console.WriteLine(first.Report());
Console.WriteLine();
Console.WriteLine(VideoPlaybackBench.RunAll(Math.Min(runs, 3)).Report());
Console.WriteLine();
return RunIdle();

int RunIdle()
{
    Console.WriteLine(IdleCpuBench.Run(idleSeconds).Report());
    Console.WriteLine();
    Console.WriteLine(ClickReactionBench.Run(12).Report());
    return 0;
}
