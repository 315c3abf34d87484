using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace KagemiServer.Bench;

/// <summary>
/// The server beyond one machine: 100 simulated visitors on SQLite with one server process, then on
/// PostgreSQL with one and with three processes behind a round-robin client, in one run. Each server
/// runs alone as its own process (dotnet KagemiServer.dll), on loopback, with request logs off.
/// </summary>
internal static class ScaleBench
{
    public static async Task<int> RunAsync(int clients, int seconds, string folder)
    {
        var postgres = Environment.GetEnvironmentVariable("KAGEMI_TEST_POSTGRESQL");
        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.Error.WriteLine("bench: the scale run needs PostgreSQL; run it as: bash scripts/postgres.sh dotnet run -c Release --project bench/Server -- --scale");
            return 2;
        }
        var options = ServerOptions.Load(Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName));
        var results = new List<(string Name, Dictionary<string, Summary> Kinds)>();
        foreach (var (name, processes, onPostgres) in new[] { ("SQLite, 1 process", 1, false), ("PostgreSQL, 1 process", 1, true), ("PostgreSQL, 3 processes", 3, true) })
        {
            var environment = new Dictionary<string, string>
            {
                ["KAGEMI_SERVER_ADDRESS"] = "http://127.0.0.1:0",
                ["KAGEMI_SERVER_DATABASE_FILE"] = Path.Combine(folder, $"scale-{results.Count}.db"),
                ["KAGEMI_SERVER_LOGGING__LOGLEVEL__MICROSOFT.ASPNETCORE.HTTPLOGGING"] = "Warning",
            };
            string? schema = null;
            if (onPostgres)
            {
                schema = "bench_" + Guid.NewGuid().ToString("N");
                await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
                environment["KAGEMI_SERVER_POSTGRESQL_CONNECTION"] = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 200 }.ToString();
                environment["KAGEMI_SERVER_LINKAGE_HANDOUT_KEY"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
                environment["KAGEMI_SERVER_PHOTO_STORE"] = ServerOptions.PhotosInDatabase;
            }
            var servers = new List<ServerAlone>();
            try
            {
                servers.AddRange(await Task.WhenAll(Enumerable.Range(0, processes).Select(_ => ServerAlone.StartAsync(environment))));
                var port = onPostgres ? new NpgsqlConnectionStringBuilder(postgres).Port : 0;
                var (kinds, cpu) = await LoadAsync(servers, port, options, clients, seconds);
                results.Add((name, kinds));
                Print(name, kinds, seconds);
                Console.WriteLine(cpu);
            }
            finally
            {
                servers.ForEach(s => s.Dispose());
                if (schema != null) await ExecuteAsync(postgres, $"DROP SCHEMA {schema} CASCADE");
            }
        }

        var sqliteNotes = results[0].Kinds["note"].PerSecond;
        var scaledNotes = results[2].Kinds["note"].PerSecond;
        var worstP99 = results[2].Kinds.Values.Max(k => k.P99Ms);
        var errors = results.Sum(r => r.Kinds.Values.Sum(k => k.Errors));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"note writes per second, PostgreSQL with 3 processes / SQLite with 1: {scaledNotes / Math.Max(sqliteNotes, 0.001):0.00} (goal at least 2: {(scaledNotes >= 2 * sqliteNotes ? "met" : "missed")})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worst p99 with 3 processes: {worstP99:0.0} ms (goal under 100 ms: {(worstP99 < 100 ? "met" : "missed")})"));
        Console.WriteLine($"errors in all runs: {errors} (goal 0: {(errors == 0 ? "met" : "missed")})");
        return errors == 0 ? 0 : 1;
    }

    private static async Task<(Dictionary<string, Summary>, string)> LoadAsync(List<ServerAlone> servers, int postgresPort,
        ServerOptions options, int clients, int seconds)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseCookies = false };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var visitors = Enumerable.Range(0, clients).Select(_ => new ScaleClient(servers.Select(s => s.Address).ToList(), options, http)).ToList();
        await Task.WhenAll(visitors.Select(v => v.SignUpAsync()));
        var clock = Stopwatch.StartNew();
        var until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        var sampler = new CpuSampler(servers.Select(s => s.ProcessId), postgresPort);
        await Task.WhenAll(visitors.Select(v => Task.Run(() => v.RunAsync(until))));
        await sampler.DisposeAsync();
        var elapsed = clock.Elapsed.TotalSeconds;
        return (ScaleClient.Kinds.ToDictionary(k => k, k => new Summary(
            visitors.SelectMany(v => v.Latencies[k]).Order().ToArray(), visitors.Sum(v => v.Errors[k]), elapsed)), sampler.Report);
    }

    private static void Print(string name, Dictionary<string, Summary> kinds, int seconds)
    {
        Console.WriteLine($"{name}, {seconds} s:");
        foreach (var (kind, s) in kinds)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {kind,-8} {s.Count,8} requests {s.PerSecond,8:0} req/s  p50 {s.P50Ms,7:0.00} ms  p99 {s.P99Ms,7:0.00} ms  {s.Errors} errors"));
    }

    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    private sealed record Summary(long[] Latencies, long Errors, double Seconds)
    {
        public long Count => Latencies.Length;
        public double PerSecond => (Count - Errors) / Seconds;
        public double P50Ms => At(0.50);
        public double P99Ms => At(0.99);

        private double At(double p) => Latencies.Length == 0 ? 0
            : Latencies[Math.Min(Latencies.Length - 1, (int)(p * Latencies.Length))] * 1000.0 / Stopwatch.Frequency;
    }
}
