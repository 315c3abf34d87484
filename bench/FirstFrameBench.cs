/*
 * Publishes the app once, then in each round launches it and the bare program one after the other
 * and times each from launch to process exit, which works because the app quits after its first
 * frame. A timing helper starts the process, drains its output, enforces the time limit and
 * reports either a time or a reason. Only runs that exit with code 0 enter the medians; the
 * reasons of the others are listed at the end of the report.
 */
using System.Diagnostics;

namespace KagemiBench;

/// <summary>
/// Start-up, each time in a fresh process: the app from launch to its drawn top page, against a
/// bare raylib program from launch to its first frame. Runs alternate so drift hits both alike.
/// </summary>
internal static class FirstFrameBench
{
    public const double Goal = 2.0;
    /// <summary>
    /// Limit for one process, not for the whole benchmark.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // The app exits right after its first frame, which draws the top page.
    private static readonly string[] AppArguments = ["--first-frame"];

    public sealed record Result(double AppMedian, double BareMedian, int Runs, IReadOnlyList<string> Failures)
    {
        /// <summary>
        /// App time over bare time, so lower is better: 600 ms against 400 ms gives 1.5.
        /// </summary>
        public double Ratio => AppMedian / BareMedian;

        public string Report() =>
            $"Start to first frame, median of {Runs} runs, each a fresh process:\n" +
            $"  app as published, to its drawn top page (--first-frame) {AppMedian,8:0.0} ms\n" +
            $"  bare raylib window, first frame (until exit)           {BareMedian,8:0.0} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})" +
            string.Concat(Failures.Select(f => "\n  failed: " + f));
    }

    public static Result Run(int runs)
    {
        var benchDll = PublishedApp.BenchDll;
        var published = Directory.CreateTempSubdirectory("kagemi-published-").FullName;
        var appDll = PublishedApp.Publish(published);
        var app = new List<double>();
        var bare = new List<double>();
        var failures = new List<string>();
        for (var i = 0; i < runs; i++)
        {
            // A new folder each round keeps one app run from finding data an earlier one left; the
            // bare program then uses the same folder.
            var data = Directory.CreateTempSubdirectory("kagemi-start-").FullName;
            try
            {
                if (Time(appDll, AppArguments, data, out var ms, out var why)) app.Add(ms);
                else failures.Add($"app run {i + 1}: {why}");
                if (Time(benchDll, [BareFirstFrame.Flag], data, out ms, out why)) bare.Add(ms);
                else failures.Add($"bare run {i + 1}: {why}");
            }
            finally
            {
                // A folder that can't be removed must not cost the times already taken.
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        try { Directory.Delete(published, true); } catch (IOException) { }
        return new Result(Stats.Median(app), Stats.Median(bare), runs, failures);
    }

    /// <summary>Runs a program to its end; the app's data goes to a folder of its own, never the user's.</summary>
    private static bool Time(string dll, string[] args, string dataHome, out double milliseconds, out string? failure)
    {
        var start = new ProcessStartInfo(PublishedApp.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        // Started before the process, so creating it and starting the .NET runtime are part of the
        // time.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {start.FileName}.");
        // Both pipes are read while the child runs; a full pipe would block it until the time
        // limit struck.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            // Takes child processes down too, so that none runs on into the next timing.
            process.Kill(entireProcessTree: true);
            milliseconds = double.NaN;
            failure = $"{Path.GetFileName(dll)} did not finish within {Patience.TotalSeconds} s";
            return false;
        }
        // Taken before the readers are awaited, so collecting the output adds nothing.
        milliseconds = watch.Elapsed.TotalMilliseconds;
        var err = errors.Result.Trim();
        _ = output.Result;
        failure = process.ExitCode == 0 ? null : $"{Path.GetFileName(dll)} exited with {process.ExitCode}: {err}";
        // After a nonzero exit the time is set as well, but false makes Run drop it.
        return process.ExitCode == 0;
    }
}
