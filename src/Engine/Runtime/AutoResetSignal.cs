namespace Kagemi.Engine;

/// <summary>A wake-up for one waiter: Set from any thread, Wait returns once per Set (or on time-out).</summary>
internal sealed class AutoResetSignal
{
    private readonly SemaphoreSlim semaphore = new(0, 1);

    public void Set()
    {
        try { semaphore.Release(); }
        catch (SemaphoreFullException) { /* already signalled; one wake-up is enough */ }
    }

    public bool Wait(TimeSpan timeout) => semaphore.Wait(timeout);
}
