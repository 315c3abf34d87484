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

    public static Task<ServerProcess> StartAsync(string databaseFile) =>
        StartAsync(databaseFile, new() { ["KAGEMI_SERVER_ADDRESS"] = "http://127.0.0.1:0" });

    /// <param name="environment">Variables beside the database file's; <paramref name="args"/> is the command line.</param>
    public static async Task<ServerProcess> StartAsync(string databaseFile, Dictionary<string, string> environment, params string[] args)
    {
        var process = Launch(databaseFile, environment, args);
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

    /// <summary>Runs the server to its end: a start that is expected to fail, or a command; returns the exit code and what it wrote.</summary>
    public static async Task<(int ExitCode, string Error)> RunToEndAsync(string databaseFile, Dictionary<string, string> environment, params string[] args)
    {
        using var process = Launch(databaseFile, environment, args);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await error + await output);
    }

    private static Process Launch(string databaseFile, Dictionary<string, string> environment, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KagemiServer.dll");
        var info = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The test run's own variables must not steer the server.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("ASPNETCORE_") || k.StartsWith("KAGEMI_SERVER_")).ToList())
            info.Environment.Remove(name);
        info.Environment["KAGEMI_SERVER_DATABASE_FILE"] = databaseFile;
        foreach (var (name, value) in environment) info.Environment[name] = value;
        return Process.Start(info)!;
    }

    /// <summary>The next line the server writes to its output that satisfies the test, within a minute; null when it ends first.</summary>
    public async Task<string?> WaitForLineAsync(Func<string, bool> test)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            if (test(line)) return line;
        return null;
    }

    /// <summary>SIGTERM, as a service manager or a container stop sends it.</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", process.Id.ToString()]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return process.ExitCode;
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
