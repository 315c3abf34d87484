/*
 * Compares three server setups under the same simulated visitors and prints their figures against
 * fixed goals. RunAsync starts all the setups, warms each one up, measures them in alternating
 * rounds, and reads the summaries only after the last round. The exit code is 2 without a
 * PostgreSQL connection string, 1 if any request failed and 0 otherwise; a missed speed goal is
 * printed but does not change it.
 */
using System.Globalization;

namespace KagemiServer.Bench;

/// <summary>
/// The server beyond one machine: 100 simulated visitors on SQLite with one server process, and on
/// PostgreSQL with one and with three processes behind a round-robin client, in one run. The three
/// setups run by turns in rounds of <see cref="Round"/>, so that a burst of other work on a shared
/// machine weighs on all of them alike rather than on whichever ran at the time.
/// </summary>
internal static class ScaleBench
{
    private static readonly TimeSpan Round = TimeSpan.FromSeconds(5);

    public static async Task<int> RunAsync(int clients, int seconds, string folder)
    {
        var postgres = Environment.GetEnvironmentVariable("KAGEMI_TEST_POSTGRESQL");
        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.Error.WriteLine("bench: the scale run needs PostgreSQL; run it as: bash scripts/postgres.sh dotnet run -c Release --project bench/Server -- --scale");
            return 2;
        }
        var options = ServerOptions.Load(Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName));
        // Filled one by one inside the try, so that if a later setup fails to start, the finally
        // still disposes those already running.
        var setups = new List<ScaleSetup>();
        try
        {
            // The order matters: the goals below read index 0 as SQLite and index 2 as PostgreSQL
            // with three processes.
            setups.Add(await ScaleSetup.StartAsync("SQLite, 1 process", 1, null, folder, options, clients));
            setups.Add(await ScaleSetup.StartAsync("PostgreSQL, 1 process", 1, postgres, folder, options, clients));
            setups.Add(await ScaleSetup.StartAsync("PostgreSQL, 3 processes", 3, postgres, folder, options, clients));
            foreach (var setup in setups) await setup.RunRoundAsync(TimeSpan.FromSeconds(2), warmUp: true);
            // Rounds up to whole rounds: 60 seconds gives 12, while 7 gives 2 and so measures 10
            // seconds per setup.
            var rounds = Math.Max(1, (int)Math.Ceiling(seconds / Round.TotalSeconds));
            for (var round = 0; round < rounds; round++)
                foreach (var setup in setups)
                    await setup.RunRoundAsync(Round);

            var results = setups.Select(s => (s.Name, Kinds: s.Kinds())).ToList();
            foreach (var (setup, (name, kinds)) in setups.Zip(results))
            {
                Print(name, kinds, rounds * Round.TotalSeconds, rounds);
                Console.WriteLine(setup.CpuReport());
                foreach (var error in setup.FirstErrors()) Console.WriteLine(error);
            }
            // PerSecond leaves failed calls out, so errors cannot lift either side of this ratio.
            var sqliteNotes = results[0].Kinds["note"].PerSecond;
            var scaledNotes = results[2].Kinds["note"].PerSecond;
            var worstP99 = results[2].Kinds.Values.Max(k => k.P99Ms);
            var errors = results.Sum(r => r.Kinds.Values.Sum(k => k.Errors));
            // The Max only keeps the printed ratio finite when SQLite completed no notes; the goal
            // itself compares the rates directly.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"note writes per second, PostgreSQL with 3 processes / SQLite with 1: {scaledNotes / Math.Max(sqliteNotes, 0.001):0.00} (goal at least 2: {(scaledNotes >= 2 * sqliteNotes ? "met" : "missed")})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"worst p99 with 3 processes: {worstP99:0.0} ms (goal under 100 ms: {(worstP99 < 100 ? "met" : "missed")})"));
            Console.WriteLine($"errors in all runs: {errors} (goal 0: {(errors == 0 ? "met" : "missed")})");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var setup in setups) await setup.DisposeAsync();
        }
    }

    /// <summary>
    /// The seconds shown are the planned time, rounds times round length; the rates come from the
    /// time each summary carries.
    /// </summary>
    private static void Print(string name, Dictionary<string, KindSummary> kinds, double seconds, int rounds)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, {seconds:0} s in {rounds} rounds:"));
        foreach (var (kind, s) in kinds)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {kind,-8} {s.Count,8} requests {s.PerSecond,8:0} req/s  p50 {s.P50Ms,7:0.00} ms  p99 {s.P99Ms,7:0.00} ms  {s.Errors} errors"));
    }
}
