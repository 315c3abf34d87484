using System.Diagnostics;

namespace KagemiBench;

/// <summary>The app as it ships, for the benchmarks that run it as its own process.</summary>
internal static class PublishedApp
{
    /// <summary>
    /// Publishes the app in Release with its code compiled ahead of time, so a run is not spent
    /// compiling the app's own methods; returns the path of its program.
    /// </summary>
    public static string Publish(string output)
    {
        var project = Path.Combine(RepositoryRoot(), "src", "App", "App.csproj");
        var publish = new ProcessStartInfo(DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-v", "q" })
            publish.ArgumentList.Add(a);
        using var p = Process.Start(publish) ?? throw new InvalidOperationException("Could not start dotnet publish.");
        var log = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"Publishing the app for the benchmark failed:\n{log.Result}{err}");
        return Path.Combine(output, "KagemiApp.dll");
    }

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>This benchmark's own program, for the bare reference runs it starts as processes of their own.</summary>
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "KagemiBench.dll");

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "KagemiApp.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Run the benchmark from the repository (dotnet run -c Release --project bench); the app's project is needed to publish it.");
    }
}
