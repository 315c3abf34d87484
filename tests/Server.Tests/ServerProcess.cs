using System.Diagnostics;

namespace KagemiServer.Tests;

/// <summary>The built server run alone, as <c>dotnet KagemiServer.dll</c>, so that a test can kill it outright.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string databaseFile)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KagemiServer.dll");
        var info = new ProcessStartInfo("dotnet", [dll])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["KAGEMI_SERVER_ADDRESS"] = "http://127.0.0.1:0";
        info.Environment["KAGEMI_SERVER_DATABASE_FILE"] = databaseFile;
        var process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line == null)
                throw new InvalidOperationException("The server ended before listening: " + await process.StandardError.ReadToEndAsync());
            const string ready = "KagemiServer listening on ";
            if (line.StartsWith(ready, StringComparison.Ordinal)) return new ServerProcess(process, new Uri(line[ready.Length..]));
        }
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
