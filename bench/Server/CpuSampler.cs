using System.Globalization;

namespace KagemiServer.Bench;

/// <summary>
/// Where the cores went while one setup ran, read from /proc and summed over its rounds: the whole
/// machine (which other work shares), the setup's server processes, the PostgreSQL cluster and this
/// load generator; and the most threads one server held, which climbs when requests block pool threads.
/// </summary>
internal sealed class CpuSampler : IDisposable
{
    private const double TicksPerSecond = 100; // USER_HZ, 100 on every Linux build that matters here
    private readonly List<int> servers;
    private readonly int postmaster;
    private readonly Timer threadSampling;
    private (long Busy, long Total, long Servers, long Postgres, long Self, long At) started;
    private long machineBusy, machineTotal, serverTicks, postgresTicks, selfTicks, elapsedMs;
    private volatile bool running;
    private int maxThreads;

    public CpuSampler(IEnumerable<int> serverPids, int postgresPort)
    {
        servers = serverPids.ToList();
        postmaster = postgresPort > 0 ? Postmaster(postgresPort) : 0;
        threadSampling = new Timer(_ =>
        {
            if (running) foreach (var pid in servers) maxThreads = Math.Max(maxThreads, Threads(pid));
        }, null, 0, 1000);
    }

    public void Resume()
    {
        var (busy, total) = Machine();
        started = (busy, total, Ticks(servers), Ticks(PostgresPids()), Ticks([Environment.ProcessId]), Environment.TickCount64);
        running = true;
    }

    public void Pause()
    {
        running = false;
        var (busy, total) = Machine();
        machineBusy += busy - started.Busy;
        machineTotal += total - started.Total;
        serverTicks += Ticks(servers) - started.Servers;
        postgresTicks += Ticks(PostgresPids()) - started.Postgres;
        selfTicks += Ticks([Environment.ProcessId]) - started.Self;
        elapsedMs += Environment.TickCount64 - started.At;
    }

    public string Report()
    {
        var seconds = Math.Max(elapsedMs, 1) / 1000.0;
        var busy = (double)machineBusy / Math.Max(1, machineTotal);
        double Cores(long ticks) => ticks / TicksPerSecond / seconds;
        var (ours, postgres, self) = (Cores(serverTicks), Cores(postgresTicks), Cores(selfTicks));
        var others = busy * Environment.ProcessorCount - ours - postgres - self;
        return string.Create(CultureInfo.InvariantCulture,
            $"  cpu: machine {busy * 100:0}% busy of {Environment.ProcessorCount} cores; cores used by the servers {ours:0.0}, PostgreSQL {postgres:0.0}, "
            + $"load generator {self:0.0}, other work on the machine {Math.Max(0, others):0.0}; most threads in one server {maxThreads}");
    }

    public void Dispose() => threadSampling.Dispose();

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

    /// <summary>Busy and total time of all cores; waiting for the disk counts as idle.</summary>
    private static (long Busy, long Total) Machine()
    {
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(long.Parse).ToArray();
        var idle = cpu[3] + cpu[4];
        var total = cpu.Take(8).Sum();
        return (total - idle, total);
    }

    /// <summary>User and system time of the processes, all their threads included.</summary>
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
