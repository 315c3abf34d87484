using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KagemiBench;

/// <summary>
/// What the app costs while nobody touches it: the published app sitting on its top page in its
/// 540 × 960 window, against a bare raylib window that waits for events, each a process of its own
/// whose CPU time is read from /proc.
/// </summary>
internal static partial class IdleCpuBench
{
    /// <summary>Share of one core the idle app may use.</summary>
    public const double Goal = 0.05;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    public sealed record Result(double AppSeconds, double BareSeconds, double Measured, IReadOnlyList<string> Failures)
    {
        public double AppPerMinute => AppSeconds / Measured * 60;
        public double BarePerMinute => BareSeconds / Measured * 60;

        public string Report() =>
            $"Idle on the top page, 540 × 960 window, CPU time over {Measured:0} s after {Settle.TotalSeconds:0} s to settle:\n" +
            $"  app as published, top page idle       {AppPerMinute,7:0.00} CPU-s per idle minute ({AppPerMinute / 60:0.0%} of one core)\n" +
            $"  bare raylib window waiting for events {BarePerMinute,7:0.00} CPU-s per idle minute ({BarePerMinute / 60:0.0%} of one core)\n" +
            $"  goal: app under {Goal:0%} of one core: {(AppPerMinute / 60 < Goal ? "meets the goal" : "misses the goal")}" +
            string.Concat(Failures.Select(f => "\n  failed: " + f));
    }

    public static Result Run(double seconds)
    {
        var published = Directory.CreateTempSubdirectory("kagemi-published-").FullName;
        var failures = new List<string>();
        try
        {
            var appDll = PublishedApp.Publish(published);
            var app = Measure(appDll, [], seconds, failures);
            var bare = Measure(PublishedApp.BenchDll, [BareIdleWindow.Flag], seconds, failures);
            return new Result(app, bare, seconds, failures);
        }
        finally
        {
            try { Directory.Delete(published, true); } catch (IOException) { }
        }
    }

    /// <summary>CPU seconds a program uses over <paramref name="seconds"/> once it has settled; its data goes to a folder of its own.</summary>
    private static double Measure(string dll, string[] args, double seconds, List<string> failures)
    {
        var data = Directory.CreateTempSubdirectory("kagemi-idle-").FullName;
        var start = new ProcessStartInfo(PublishedApp.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {dll}.");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            Thread.Sleep(Settle);
            if (process.HasExited)
            {
                failures.Add($"{Path.GetFileName(dll)} ended before it was measured ({process.ExitCode}): {errors.Result.Trim()}");
                return double.NaN;
            }
            var before = CpuSeconds(process.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = CpuSeconds(process.Id);
            if (process.HasExited) failures.Add($"{Path.GetFileName(dll)} ended while it was measured ({process.ExitCode}).");
            return after - before;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>User and system time of a process and all its threads, from /proc/PID/stat.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name in parentheses may hold spaces; the fields after it are plain numbers.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return ticks / (double)sysconf(ClockTicksPerSecond);
    }

    private const int ClockTicksPerSecond = 2;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long sysconf(int name);
}
