using System.Diagnostics;

namespace KagemiServer.Infrastructure;

/// <summary>
/// While the switch is on, every API call answers the maintenance status; web pages stay up. The
/// switch is in the database, so that one command turns every server process on it; a process's own
/// "maintenance" setting turns that process alone.
/// <para>
/// Each process reads the switch at most once per <see cref="FreshFor"/> rather than on every call:
/// it is flipped a few times a year but would otherwise cost a database round trip on every request.
/// </para>
/// </summary>
internal sealed class MaintenanceSwitch(Database database)
{
    public static readonly TimeSpan FreshFor = TimeSpan.FromSeconds(1);
    private const string Name = "maintenance";

    private readonly Lock gate = new();
    private Task<bool>? reading;
    private long readAt;

    /// <summary>The switch as last read, read again once it is older than <see cref="FreshFor"/>; callers meanwhile share one read.</summary>
    public Task<bool> IsOnAsync()
    {
        lock (gate)
        {
            var stale = reading == null || Stopwatch.GetElapsedTime(readAt) > FreshFor || reading.IsFaulted;
            if (stale)
            {
                readAt = Stopwatch.GetTimestamp();
                reading = ReadAsync(database);
            }
            return reading!;
        }
    }

    public static async Task<bool> ReadAsync(Database database) =>
        await database.ReadAsync(c => c.CountAsync("SELECT COUNT(*) FROM server_switches WHERE name = @name AND value = 1", ("@name", Name))) > 0;

    public static Task SetAsync(Database database, bool on) => database.WriteAsync(c => c.ExecuteAsync("""
        INSERT INTO server_switches (name, value) VALUES (@name, @value)
        ON CONFLICT (name) DO UPDATE SET value = excluded.value
        """, ("@name", Name), ("@value", on ? 1 : 0)));
}
