using System.Globalization;

namespace KagemiServer.Bench;

/// <summary>
/// Where the cores went during a run, read from /proc once a second: the whole machine (which other
/// work shares), the server processes, the PostgreSQL cluster and this load generator; and the most
/// threads a server held, which climbs when requests block pool threads.
/// </summary>
internal sealed class CpuSampler : IAsyncDisposable
{
    private static readonly double TicksPerSecond = 100; // USER_HZ, 100 on every Linux build that matters here
    private readonly List<int> servers;
    private readonly int postmaster;
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampling;
    private readonly (long Busy, long Total) machineAtStart = Machine();
    private readonly long serversAtStart, postgresAtStart, selfAtStart;
    private readonly DateTime startedAt = DateTime.UtcNow;
    private int maxThreads;

    public CpuSampler(IEnumerable<int> serverPids, int postgresPort)
    {
        servers = serverPids.ToList();
        postmaster = postgresPort > 0 ? Postmaster(postgresPort) : 0;
        (serversAtStart, postgresAtStart, selfAtStart) = (Ticks(servers), Ticks(PostgresPids()), Ticks([Environment.ProcessId]));
        sampling = Task.Run(SampleAsync);
    }

    public string Report { get; private set; } = "";

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await sampling;
        var seconds = (DateTime.UtcNow - startedAt).TotalSeconds;
        var machine = Machine();
        var busy = (double)(machine.Busy - machineAtStart.Busy) / Math.Max(1, machine.Total - machineAtStart.Total);
        double Cores(long ticks) => ticks / TicksPerSecond / seconds;
        var (ours, postgres, self) = (Cores(Ticks(servers) - serversAtStart), Cores(Ticks(PostgresPids()) - postgresAtStart),
            Cores(Ticks([Environment.ProcessId]) - selfAtStart));
        var others = busy * Environment.ProcessorCount - ours - postgres - self;
        Report = string.Create(CultureInfo.InvariantCulture,
            $"  cpu: machine {busy * 100:0}% busy of {Environment.ProcessorCount} cores; cores used by the servers {ours:0.0}, PostgreSQL {postgres:0.0}, "
            + $"load generator {self:0.0}, other work on the machine {others:0.0}; most threads in one server {maxThreads}");
        stop.Dispose();
    }

    private async Task SampleAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var pid in servers) maxThreads = Math.Max(maxThreads, Threads(pid));
                await Task.Delay(1000, stop.Token);
            }
        }
        catch (OperationCanceledException) { }
    }

    private List<int> PostgresPids() => postmaster == 0 ? [] :
        [postmaster, .. Directory.EnumerateDirectories("/proc").Select(d => int.TryParse(Path.GetFileName(d), out var pid) ? pid : 0)
            .Where(pid => pid > 0 && Parent(pid) == postmaster)];

    /// <summary>The cluster's main process: the postgres whose command line says "-p PORT".</summary>
    private static int Postmaster(int port)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            var words = Read($"/proc/{pid}/cmdline").Split('\0');
            if (!words[0].EndsWith("/postgres", StringComparison.Ordinal)) continue;
            var at = Array.IndexOf(words, "-p");
            if (at >= 0 && at + 1 < words.Length && words[at + 1] == port.ToString(CultureInfo.InvariantCulture)) return pid;
        }
        return 0;
    }

    private static (long Busy, long Total) Machine()
    {
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(long.Parse).ToArray();
        var idle = cpu[3] + cpu[4];
        var total = cpu.Take(8).Sum();
        return (total - idle, total);
    }

    private static long Ticks(IEnumerable<int> pids) => pids.Sum(pid =>
    {
        var fields = StatFields(pid);
        return fields.Length > 14 ? long.Parse(fields[11]) + long.Parse(fields[12]) : 0;
    });

    private static int Parent(int pid)
    {
        var fields = StatFields(pid);
        return fields.Length > 2 ? int.Parse(fields[1]) : 0;
    }

    /// <summary>The fields of /proc/PID/stat after the command name, which may itself hold spaces.</summary>
    private static string[] StatFields(int pid)
    {
        var stat = Read($"/proc/{pid}/stat");
        var end = stat.LastIndexOf(')');
        return end < 0 ? [] : stat[(end + 2)..].Split(' ');
    }

    private static int Threads(int pid) =>
        Read($"/proc/{pid}/status").Split('\n').Where(l => l.StartsWith("Threads:", StringComparison.Ordinal))
            .Select(l => int.Parse(l["Threads:".Length..].Trim())).FirstOrDefault();

    private static string Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
