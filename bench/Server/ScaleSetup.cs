using System.Diagnostics;
using Npgsql;

namespace KagemiServer.Bench;

/// <summary>
/// One way of running the server, started once and then loaded in rounds: its server processes
/// (dotnet KagemiServer.dll each, on loopback, with request logs off), its own database, and its own
/// visitors behind a round-robin client.
/// </summary>
internal sealed class ScaleSetup : IAsyncDisposable
{
    private readonly List<ServerAlone> servers;
    private readonly string? postgres;
    private readonly string? schema;
    private readonly SocketsHttpHandler handler;
    private readonly HttpClient http;
    private readonly List<ScaleClient> visitors;
    private readonly CpuSampler cpu;
    private double seconds;

    private ScaleSetup(string name, List<ServerAlone> servers, string? postgres, string? schema, ServerOptions options, int clients)
    {
        Name = name;
        (this.servers, this.postgres, this.schema) = (servers, postgres, schema);
        handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseCookies = false };
        http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        visitors = Enumerable.Range(0, clients).Select(_ => new ScaleClient(servers.Select(s => s.Address).ToList(), options, http)).ToList();
        cpu = new CpuSampler(servers.Select(s => s.ProcessId), postgres == null ? 0 : new NpgsqlConnectionStringBuilder(postgres).Port);
    }

    public string Name { get; }

    /// <param name="postgres">The cluster to make a schema of its own in, or null for a SQLite file in <paramref name="folder"/>.</param>
    public static async Task<ScaleSetup> StartAsync(string name, int processes, string? postgres, string folder, ServerOptions options, int clients)
    {
        var environment = new Dictionary<string, string>
        {
            ["KAGEMI_SERVER_ADDRESS"] = "http://127.0.0.1:0",
            ["KAGEMI_SERVER_DATABASE_FILE"] = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db"),
            ["KAGEMI_SERVER_LOGGING__LOGLEVEL__MICROSOFT.ASPNETCORE.HTTPLOGGING"] = "Warning",
        };
        string? schema = null;
        if (postgres != null)
        {
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            // Multiplexing: the processes' requests share a few connections, so PostgreSQL runs a few busy backends rather than many waking ones.
            environment["KAGEMI_SERVER_POSTGRESQL_CONNECTION"] = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, Multiplexing = true }.ToString();
            environment["KAGEMI_SERVER_LINKAGE_HANDOUT_KEY"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            environment["KAGEMI_SERVER_PHOTO_STORE"] = ServerOptions.PhotosInDatabase;
        }
        var servers = new List<ServerAlone>();
        try
        {
            servers.AddRange(await Task.WhenAll(Enumerable.Range(0, processes).Select(_ => ServerAlone.StartAsync(environment))));
            var setup = new ScaleSetup(name, servers, postgres, schema, options, clients);
            await Task.WhenAll(setup.visitors.Select(v => v.SignUpAsync()));
            return setup;
        }
        catch
        {
            servers.ForEach(s => s.Dispose());
            if (schema != null) await ExecuteAsync(postgres!, $"DROP SCHEMA {schema} CASCADE");
            throw;
        }
    }

    /// <summary>Every visitor at work for the round's time; the warm-up round is run and then forgotten.</summary>
    public async Task RunRoundAsync(TimeSpan length, bool warmUp = false)
    {
        var clock = Stopwatch.StartNew();
        var until = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        if (!warmUp) cpu.Resume();
        await Task.WhenAll(visitors.Select(v => Task.Run(() => v.RunAsync(until))));
        if (warmUp)
        {
            visitors.ForEach(v => v.Forget());
            return;
        }
        cpu.Pause();
        seconds += clock.Elapsed.TotalSeconds;
    }

    public Dictionary<string, KindSummary> Kinds() => ScaleClient.Kinds.ToDictionary(k => k, k => new KindSummary(
        visitors.SelectMany(v => v.Latencies[k]).Order().ToArray(), visitors.Sum(v => v.Errors[k]), seconds));

    public string CpuReport() => cpu.Report();

    public IEnumerable<string> FirstErrors() =>
        ScaleClient.Kinds.Select(k => visitors.Select(v => v.FirstError.GetValueOrDefault(k)).FirstOrDefault(e => e != null) is { } e ? $"  first {k} error: {e}" : null)
            .OfType<string>();

    public async ValueTask DisposeAsync()
    {
        cpu.Dispose();
        http.Dispose();
        handler.Dispose();
        servers.ForEach(s => s.Dispose());
        if (schema != null) await ExecuteAsync(postgres!, $"DROP SCHEMA {schema} CASCADE");
    }

    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
