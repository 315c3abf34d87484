using KagemiBench;

// Every benchmark against a bare baseline doing the same work in the same run, in the order below:
//   dotnet run -c Release --project bench -- [--frames N] [--runs N] [--idle-seconds N] [--only NAME ...]
// NAME is one of the names in the table (decrypt, api, home, catalog, photo, webview, top, notes, first-frame,
// video, viewer, frame, reference, tour, free, texels, idle); the older flags --catalog, --home, --photo, --notes, --video, --viewer and --idle-only pick their ones alone.
// The window's benchmarks need a virtual screen larger than the 1080 × 1920 window:
//   xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench
var frames = 300;
var runs = 5;
var idleSeconds = 20.0;
var only = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case BareFirstFrame.Flag:
            return BareFirstFrame.Run();
        case BareIdleWindow.Flag:
            return BareIdleWindow.Run();
        case "--only" when i + 1 < args.Length:
            only.Add(args[++i]);
            break;
        case "--catalog" or "--home" or "--photo" or "--notes" or "--video" or "--viewer":
            only.Add(args[i][2..]);
            break;
        case "--idle-only":
            only.Add("idle");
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
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--frames N] [--runs N] [--idle-seconds N] (positive numbers) [--only NAME] (see the top of bench/Program.cs).");
            return 2;
    }
}

var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
// Name, whether it needs the window, and what it prints. Those without a window run first, and also with no display.
(string Name, bool Window, Func<string> Report)[] benches =
[
    ("decrypt", false, () => DecryptBench.Run(runs).Report()),
    ("api", false, () => ApiRoundTripBench.Run().Report()),
    // The headless app from its start button to the home page.
    ("home", false, () => StartToHomeBench.Run(runs).Report()),
    // The catalog synced and its cards built with their pictures; with a display, in the real window too.
    ("catalog", false, () => CatalogSyncBench.Report(CatalogSyncBench.Run(runs, window: display))),
    ("photo", false, () => PhotoPickBench.Report(PhotoPickBench.Run(runs))),
    // The browser draws offscreen.
    ("webview", false, () => WebViewBench.Run(runs).Report()),
    ("top", true, () => TopPageBench.Run(frames).Report()),
    ("notes", true, () => NoteListBench.Run(frames).Report()),
    ("first-frame", true, () => FirstFrameBench.Run(runs).Report()),
    // Three runs at most: each plays ten seconds of video.
    ("video", true, () => VideoPlaybackBench.RunAll(Math.Min(runs, 3)).Report()),
    // From 鑑賞する to the first drawn sword, and twenty viewings in a row.
    ("viewer", true, () => ViewerBench.Run().Report()),
    // The viewer's frame against a bare raylib program and against model-viewer in Chromium.
    ("frame", true, () => ViewerFrameBench.Run(frames).Report()),
    // Our window and model-viewer drawing one sword under one sky, side by side into docs/.
    ("reference", true, ReferenceBench.Run),
    // Step changes of the guided tour against free-mode frames, and its first step against a bare read of its assets.
    ("tour", true, () => TourBench.Run().Report()),
    // The recorded gestures in free mode against bare raylib drawing the model; a drag's delay in frames.
    ("free", true, () => FreeModeBench.Run().Report()),
    // Texels of the steel's finest map a screen pixel at the nearest point of each sword's camera path, and each sword's GPU memory.
    ("texels", true, () => TexelBench.Run().Report()),
    ("idle", true, () => IdleCpuBench.Run(idleSeconds).Report() + "\n\n" + ClickReactionBench.Run(12).Report()),
];

var unknown = only.Where(n => benches.All(b => b.Name != n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"No benchmark named {string.Join(", ", unknown)}; the names are {string.Join(", ", benches.Select(b => b.Name))}.");
    return 2;
}
foreach (var (name, window, report) in benches)
{
    if (only.Count > 0 && !only.Contains(name)) continue;
    if (window && !display)
    {
        Console.Error.WriteLine($"No display for '{name}': run under xvfb-run -a -s \"-screen 0 1200x2000x24\" dotnet run -c Release --project bench");
        return 2;
    }
    Console.WriteLine(report());
    Console.WriteLine();
}
return 0;
