using System.Collections.Concurrent;

namespace KagemiServer.Linkage;

/// <summary>
/// Wrong linkage passwords, counted per user code: after <see cref="Limit"/> failures within
/// <see cref="Window"/> the code is refused until the oldest of them leaves the window, which caps
/// guessing at about a hundred tries an hour per account.
/// </summary>
internal sealed class LinkageThrottle
{
    public const int Limit = 10;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(6);
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Queue<long>> failures = new(StringComparer.Ordinal);

    /// <summary>Seconds until the code may be tried again; 0 when it may be tried now.</summary>
    public int RetryAfterSeconds(string code, long nowMs)
    {
        if (!failures.TryGetValue(code, out var times)) return 0;
        lock (times)
        {
            Forget(times, nowMs);
            if (times.Count < Limit) return 0;
            var freeAt = times.Peek() + (long)Window.TotalMilliseconds;
            return (int)Math.Max(1, Math.Ceiling((freeAt - nowMs) / 1000.0));
        }
    }

    public void Failed(string code, long nowMs)
    {
        if (failures.Count > PruneAbove) Prune(nowMs);
        var times = failures.GetOrAdd(code, _ => new Queue<long>());
        lock (times)
        {
            Forget(times, nowMs);
            times.Enqueue(nowMs);
        }
    }

    public void Succeeded(string code) => failures.TryRemove(code, out _);

    private static void Forget(Queue<long> times, long nowMs)
    {
        while (times.Count > 0 && times.Peek() + (long)Window.TotalMilliseconds <= nowMs) times.Dequeue();
    }

    private void Prune(long nowMs)
    {
        foreach (var (code, times) in failures)
            lock (times)
            {
                Forget(times, nowMs);
                if (times.Count == 0) failures.TryRemove(code, out _);
            }
    }
}
