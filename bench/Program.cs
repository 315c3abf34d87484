using KagemiBench;

// The bundle decryption against openssl, the API round trips and the catalog sync against bare loops, the web view against a bare browser tab, then the desktop window, each against a bare raylib program doing the same work:
//   dotnet run -c Release --project bench -- [--frames N] [--runs N] [--catalog] [--photo] [--notes]
// Run under a virtual screen larger than the 1080 × 1920 window:
//   xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench
var frames = 300;
var runs = 5;
var catalogOnly = false;
var photoOnly = false;
var notesOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case BareFirstFrame.Flag:
            return BareFirstFrame.Run();
        case "--catalog":
            catalogOnly = true;
            break;
        case "--photo":
            photoOnly = true;
            break;
        case "--notes":
            notesOnly = true;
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
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--frames N] [--runs N] (both positive numbers) [--catalog] (the catalog sync alone) [--photo] (the photo pick alone) [--notes] (the note list alone, in the window).");
            return 2;
    }
}
if (photoOnly)
{
    Console.WriteLine(PhotoPickBench.Report(PhotoPickBench.Run(runs)));
    return 0;
}
if (notesOnly)
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1200x2000x24\" dotnet run -c Release --project bench -- --notes");
        return 2;
    }
    Console.WriteLine(NoteListBench.Run(frames).Report());
    return 0;
}
if (catalogOnly)
{
    Console.WriteLine(CatalogSyncBench.Report(CatalogSyncBench.Run(runs)));
    return 0;
}
// The decryption benchmark needs no window, so it runs first and also without a display.
Console.WriteLine(DecryptBench.Run(runs).Report());
Console.WriteLine();
// Nor do the API client's round trips.
Console.WriteLine(ApiRoundTripBench.Run().Report());
Console.WriteLine();
// Nor the catalog: the headless app syncs it and builds its cards with their pictures.
Console.WriteLine(CatalogSyncBench.Report(CatalogSyncBench.Run(runs)));
Console.WriteLine();
// Nor the photo pick: the picker runs in the headless app.
Console.WriteLine(PhotoPickBench.Report(PhotoPickBench.Run(runs)));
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
Console.WriteLine(NoteListBench.Run(frames).Report());
Console.WriteLine();
var first = FirstFrameBench.Run(runs);
Console.WriteLine(first.Report());
return 0;
