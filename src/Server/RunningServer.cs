using KagemiServer.Infrastructure;

namespace KagemiServer;

/// <summary>A started server: where it listens, and how to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private readonly Database database;
    private int stopped;

    internal RunningServer(WebApplication app, Database database, Uri baseAddress)
    {
        this.app = app;
        this.database = database;
        BaseAddress = baseAddress;
    }

    /// <summary>Scheme, host and bound port, such as http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    internal Database Database => database;

    /// <summary>Cancelled when the server begins to stop.</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>Ends when the server has been asked to stop (Ctrl+C or SIGTERM when run alone).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Finishes the requests under way, then closes the listener and the database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        try
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            database.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
