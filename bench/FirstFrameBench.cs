using System.Diagnostics;

namespace KagemiBench;

/// <summary>
/// Start-up, each time in a fresh process: the app from launch to its drawn top page, against a
/// bare raylib program from launch to its first frame. Runs alternate so drift hits both alike.
/// </summary>
internal static class FirstFrameBench
{
    public const double Goal = 2.0;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // The app has no flag that stops right after its first drawn frame yet; "--screenshot" runs
    // until the top page is up and idle, saves it and exits, so the app's time includes its
    // settling frames and the PNG. Point this at the dedicated flag once the app has one.
    private static string[] AppArguments(string png) => ["--screenshot", png];

    public sealed record Result(double AppMedian, double BareMedian, int Runs, IReadOnlyList<string> Failures)
    {
        public double Ratio => AppMedian / BareMedian;

        public string Report() =>
            $"Start to first frame, median of {Runs} runs, each a fresh process:\n" +
            $"  app to its drawn top page (--screenshot, until exit)   {AppMedian,8:0.0} ms\n" +
            $"  bare raylib window, first frame (until exit)           {BareMedian,8:0.0} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})" +
            string.Concat(Failures.Select(f => "\n  failed: " + f));
    }

    public static Result Run(int runs)
    {
        var here = AppContext.BaseDirectory;
        var appDll = Path.Combine(here, "KagemiApp.dll");
        var benchDll = Path.Combine(here, "KagemiBench.dll");
        if (!File.Exists(appDll))
            throw new FileNotFoundException($"The app was not built beside the benchmark ({appDll}); build with: dotnet build -c Release bench", appDll);
        var app = new List<double>();
        var bare = new List<double>();
        var failures = new List<string>();
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("kagemi-start-").FullName;
            try
            {
                var png = Path.Combine(data, "top.png");
                if (Time(appDll, AppArguments(png), data, out var ms, out var why) && File.Exists(png)) app.Add(ms);
                else failures.Add($"app run {i + 1}: {why ?? "no screenshot was written"}");
                if (Time(benchDll, [BareFirstFrame.Flag], data, out ms, out why)) bare.Add(ms);
                else failures.Add($"bare run {i + 1}: {why}");
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        return new Result(Stats.Median(app), Stats.Median(bare), runs, failures);
    }

    /// <summary>Runs a program to its end; the app's data goes to a folder of its own, never the user's.</summary>
    private static bool Time(string dll, string[] args, string dataHome, out double milliseconds, out string? failure)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {start.FileName}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            milliseconds = double.NaN;
            failure = $"{Path.GetFileName(dll)} did not finish within {Patience.TotalSeconds} s";
            return false;
        }
        milliseconds = watch.Elapsed.TotalMilliseconds;
        var err = errors.Result.Trim();
        _ = output.Result;
        failure = process.ExitCode == 0 ? null : $"{Path.GetFileName(dll)} exited with {process.ExitCode}: {err}";
        return process.ExitCode == 0;
    }
}
