namespace Kagemi.Engine;

/// <summary>
/// A wake-up for one waiter: Set from any thread, Wait returns once per Set (or on time-out).
/// It blocks without spinning first, since the resting frame loop waits on it hundreds of times a second.
/// </summary>
internal sealed class AutoResetSignal
{
    private readonly AutoResetEvent signal = new(false);

    public void Set() => signal.Set();

    /// <summary>Forgets a Set whose work has been taken already, so that the next Wait waits for new work.</summary>
    public void Reset() => signal.Reset();

    public bool Wait(TimeSpan timeout) => signal.WaitOne(timeout);
}
