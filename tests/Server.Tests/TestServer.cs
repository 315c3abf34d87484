using KagemiServer.Infrastructure;

namespace KagemiServer.Tests;

/// <summary>
/// The real server on a free loopback port, with its own database: a SQLite file in a temporary
/// folder, or a schema of its own in the test run's PostgreSQL when there is one.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>The settings the build ships beside the server; the credentials live only there.</summary>
    public static readonly ServerOptions Shipped =
        ServerOptions.Load(Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName), new Dictionary<string, string?>());

    /// <summary>One key for every server of the test run, as every process behind one balancer shares it.</summary>
    private static readonly string HandoutKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    public static string User => Shipped.BasicAuthUser;
    public static string Password => Shipped.BasicAuthPassword;

    private readonly bool ownsDatabase;

    private TestServer(RunningServer running, string folder, ServerOptions options, bool ownsDatabase = true)
    {
        this.ownsDatabase = ownsDatabase;
        Running = running;
        Folder = folder;
        Options = options;
    }

    public RunningServer Running { get; }
    public string Folder { get; }
    public ServerOptions Options { get; }
    public ManualClock Clock => (ManualClock)Options.Clock;
    /// <summary>The photos the store holds, named by a note or not.</summary>
    public async Task<long> StoredPhotosAsync() => Options.PhotoStore == ServerOptions.PhotosInDatabase
        ? await CountAsync("photo_files")
        : Directory.GetFiles(Options.PhotoDirectory).Length;

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kagemi-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = NewOptions(folder);
        configure?.Invoke(options);
        return new TestServer(await ApiServer.StartAsync(options), folder, options);
    }

    /// <summary>A second server process on this one's database, as behind a load balancer.</summary>
    public async Task<TestServer> StartBesideAsync()
    {
        var options = NewOptions(Folder, Options.PostgresqlConnection);
        (options.Clock, options.PhotoStore) = (Options.Clock, Options.PhotoStore);
        return new TestServer(await ApiServer.StartAsync(options), Folder, options, ownsDatabase: false);
    }

    /// <summary>The variables that point the server run alone at this server's database.</summary>
    public Dictionary<string, string> DatabaseVariables() => new()
    {
        ["KAGEMI_SERVER_POSTGRESQL_CONNECTION"] = Options.PostgresqlConnection,
        ["KAGEMI_SERVER_LINKAGE_HANDOUT_KEY"] = Options.LinkageHandoutKey,
    };

    public static ServerOptions NewOptions(string folder, string? postgresqlConnection = null) => new()
    {
        PostgresqlConnection = postgresqlConnection ?? (TestPostgres.Available ? TestPostgres.NewSchema() : ""),
        LinkageHandoutKey = HandoutKey,
        // On PostgreSQL the photos are where servers that share no disk find them.
        PhotoStore = TestPostgres.Available ? ServerOptions.PhotosInDatabase : ServerOptions.PhotosInFolder,
        BasicAuthUser = User,
        BasicAuthPassword = Password,
        Address = "http://127.0.0.1:0",
        DatabaseFile = Path.Combine(folder, "kagemi.db"),
        SeedFile = Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json"),
        Clock = new ManualClock(),
    };

    /// <summary>The rows of a table, counted by the running server's own database.</summary>
    public Task<long> CountAsync(string table) => Running.Database.ReadAsync(c => c.CountAsync($"SELECT COUNT(*) FROM {table}"));

    /// <summary>A device with the build's credentials and its own device code.</summary>
    public Device NewDevice(string? deviceCode = null, System.Net.IPAddress? from = null) =>
        new(Running.BaseAddress, deviceCode ?? Guid.NewGuid().ToString(), from);

    public async ValueTask DisposeAsync()
    {
        await Running.StopAsync();
        if (!ownsDatabase) return;
        if (Options.PostgresqlConnection.Length > 0) TestPostgres.DropSchema(Options.PostgresqlConnection);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
