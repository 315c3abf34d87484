/*
 * Runs the server as a child process and learns its address from its standard output. StartAsync
 * returns once the line announcing that address has been read, so the caller can send requests to
 * Address straight away. Dispose kills the process with its children and waits for the exit.
 */
using System.Diagnostics;

namespace KagemiServer.Bench;

/// <summary>The built server run as its own process, as behind a load balancer; stopped with SIGKILL when the run is over.</summary>
internal sealed class ServerAlone : IDisposable
{
    private readonly Process process;

    private ServerAlone(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public int ProcessId => process.Id;

    public static async Task<ServerAlone> StartAsync(Dictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "KagemiServer.dll")])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Inherited settings go first, so the shell's values can't mix with the caller's. ToList
        // copies the names because the loop removes from the same collection.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("ASPNETCORE_") || k.StartsWith("KAGEMI_SERVER_")).ToList())
            info.Environment.Remove(name);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = Process.Start(info)!;
        // One 60-second limit covers the whole wait, not each line; when it runs out the read
        // throws OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            const string ready = "KagemiServer listening on ";
            if (line.StartsWith(ready, StringComparison.Ordinal))
            {
                // Keep reading, so that a full pipe never stalls the server.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return new ServerAlone(process, new Uri(line[ready.Length..]));
            }
        }
        // Reached when the output closes (a null line) without the ready line having appeared.
        throw new InvalidOperationException("A server process ended before listening.");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
