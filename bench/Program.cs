using KagemiBench;

// The bundle decryption against openssl, the web view against a bare browser tab, then the desktop window, each against a bare raylib program doing the same work:
//   dotnet run -c Release --project bench -- [--frames N] [--runs N]   (--viewer: the viewing scene alone)
// Run under a virtual screen larger than the 1080 × 1920 window:
//   xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench
var frames = 300;
var runs = 5;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case BareFirstFrame.Flag:
            return BareFirstFrame.Run();
        case "--viewer":
            // The viewing scene alone, for working on it.
            Console.WriteLine(ViewerBench.Run().Report());
            return 0;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
            frames = f;
            i++;
            break;
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0:
            runs = r;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--frames N] [--runs N] (both positive numbers).");
            return 2;
    }
}
// The decryption benchmark needs no window, so it runs first and also without a display.
Console.WriteLine(DecryptBench.Run(runs).Report());
Console.WriteLine();
// Nor do the API client's round trips.
Console.WriteLine(ApiRoundTripBench.Run().Report());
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
Console.WriteLine(ViewerBench.Run().Report());
return 0;
