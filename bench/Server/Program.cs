using System.Globalization;
using KagemiServer;
using KagemiServer.Bench;

// The server half of the benchmark: GET /api/master-swords of the real server under concurrent
// connections, side by side with a bare Kestrel endpoint that reads one SQLite row.
// Run: dotnet run -c Release --project bench/Server [-- --seconds 5 --connections 16]
// The scale run (SQLite and PostgreSQL, one and three server processes, 100 visitors for 60 s):
// bash scripts/postgres.sh dotnet run -c Release --project bench/Server -- --scale [--seconds 60 --clients 100]
if (args.Contains("--scale"))
{
    var scaleFolder = Directory.CreateTempSubdirectory("kagemi-scale-").FullName;
    try { return await ScaleBench.RunAsync(Option(args, "--clients", 100), Option(args, "--seconds", 60), scaleFolder); }
    finally { Directory.Delete(scaleFolder, recursive: true); }
}
var seconds = Option(args, "--seconds", 5);
var connections = Option(args, "--connections", 16);
var folder = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
try
{
    // The shipped settings, credentials included, with a database of the run's own.
    var options = ServerOptions.Load(Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName));
    options.Address = "http://127.0.0.1:0";
    options.DatabaseFile = Path.Combine(folder, "kagemi.db");
    options.SeedFile = Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json");
    await using var server = await ApiServer.StartAsync(options);
    var signedIn = await SignedInDevice.CreateAsync(server.BaseAddress, options);
    await using var bare = await BareEndpoint.StartAsync(Path.Combine(folder, "bare.db"));

    // Alternating one-second rounds, so that a burst of other work on the machine weighs on both sides alike.
    var oursTarget = new LoadTarget(server.BaseAddress, "/api/master-swords", signedIn.AddHeaders);
    var bareTarget = new LoadTarget(bare.BaseAddress, "/row", _ => { });
    await LoadRun.WarmUpAsync([oursTarget, bareTarget], connections);
    var oursRounds = new List<LoadRun>();
    var bareRounds = new List<LoadRun>();
    for (var round = 0; round < seconds; round++)
    {
        oursRounds.Add(await LoadRun.RunAsync(oursTarget, connections, TimeSpan.FromSeconds(1)));
        bareRounds.Add(await LoadRun.RunAsync(bareTarget, connections, TimeSpan.FromSeconds(1)));
    }
    var ours = LoadRun.Combine(oursRounds);
    var theirs = LoadRun.Combine(bareRounds);

    Console.WriteLine($"{"server GET /api/master-swords",-34} {ours}");
    Console.WriteLine($"{"bare Kestrel, one SQLite row",-34} {theirs}");
    var ratio = LoadRun.MedianRatio(oursRounds, bareRounds);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"requests per second, server / bare, median of {seconds} alternating rounds: {ratio:0.00} (goal at least 0.50: {(ratio >= 0.5 ? "met" : "missed")})"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"server p99: {ours.P99Ms:0.00} ms (goal under 5 ms: {(ours.P99Ms < 5 ? "met" : "missed")})"));

    // The same load while guessers flood the linkage confirm: the hashing must leave the other endpoints their speed.
    LoadRun flooded;
    long confirms;
    await using (var flood = new ConfirmFlood(server.BaseAddress, options, loopsCount: 32))
    {
        await Task.Delay(500);
        flooded = await LoadRun.RunAsync(oursTarget, connections, TimeSpan.FromSeconds(seconds));
        confirms = flood.Confirms;
    }
    Console.WriteLine($"{"server during a confirm flood",-34} {flooded}  ({confirms} confirms answered)");
    var slowdown = flooded.P50Ms / Math.Max(ours.P50Ms, 0.001);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"p50 during the flood / p50 without: {slowdown:0.0} (goal under 3: {(slowdown < 3 ? "met" : "missed")})"));
    return ours.Errors == 0 && theirs.Errors == 0 && flooded.Errors == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static int Option(string[] args, string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
}
