/*
 * Holds its own current time and a list of timers, both guarded by one lock so that other threads
 * can create timers while a test advances the clock. CreateTimer arms a timer through Change, and
 * Advance runs the callbacks that have come due on the caller's thread.
 */
namespace KagemiApp.Tests.Net;

/// <summary>A clock whose timers fire only when a test moves it on, so a time limit runs out without waiting.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private readonly List<Timer> timers = new();
    private DateTimeOffset now = new(2026, 4, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>How many timers are waiting to fire.</summary>
    public int Waiting
    {
        get
        {
            lock (gate) return timers.Count(t => t.Due != null);
        }
    }

    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (gate)
        {
            now += by;
            // A disarmed timer has a null Due, which compares false and is skipped. A timer due in
            // 30 seconds stays put after Advance of 20 and fires after another 10.
            due = timers.Where(t => t.Due <= now).ToList();
            foreach (var t in due) t.Due = null;
        }
        // Fired outside the lock, so a callback may wait on another thread that needs the clock.
        foreach (var t in due) t.Fire();
    }

    private sealed class Timer(ManualTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                Due = dueTime == global::System.Threading.Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
                if (!clock.timers.Contains(this)) clock.timers.Add(this);
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
