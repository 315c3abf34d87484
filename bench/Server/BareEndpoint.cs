/*
 * Seeds a SQLite file and serves its one row as JSON at /row from a web host inside the bench's
 * own process. StartAsync is the only way in: it prepares the table, starts the host and only then
 * learns the address that BaseAddress gives to callers. Disposal stops the host first, so no
 * request is still using the database when the pooled connections are dropped.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace KagemiServer.Bench;

/// <summary>The yardstick: Kestrel with one endpoint that reads one SQLite row on a pooled connection.</summary>
internal sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication app;

    private BareEndpoint(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<BareEndpoint> StartAsync(string databaseFile)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = databaseFile, Pooling = true }.ToString();
        using (var setup = new SqliteConnection(connectionString))
        {
            setup.Open();
            using var command = setup.CreateCommand();
            // Repeating this on an existing file changes nothing, and it guarantees row 1, which
            // the handler reads without testing whether Read found one.
            command.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE IF NOT EXISTS rows (id INTEGER PRIMARY KEY, name TEXT NOT NULL);
                INSERT OR IGNORE INTO rows (id, name) VALUES (1, '三日月宗近');
                """;
            command.ExecuteNonQuery();
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system choose a free port, so the address has to be read back after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/row", () =>
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, name FROM rows WHERE id = 1";
            using var reader = command.ExecuteReader();
            reader.Read();
            return Results.Json(new { id = reader.GetInt64(0), name = reader.GetString(1) });
        });
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareEndpoint(app, new Uri(bound));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled connections hold the database file open after they are disposed; clearing the
        // pools, which affects the whole process, lets the caller delete the folder.
        SqliteConnection.ClearAllPools();
    }
}
