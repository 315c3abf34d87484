using System.Collections.Concurrent;

namespace KagemiServer.Linkage;

/// <summary>
/// Issued passwords between the issuing call and the one read that hands them out. Only here, in
/// memory, does a password exist in the clear; the database keeps its salted hash.
/// </summary>
internal sealed class LinkageHandouts
{
    private static readonly long HoldMs = (long)TimeSpan.FromMinutes(10).TotalMilliseconds;

    private readonly ConcurrentDictionary<long, (string Password, long UntilMs)> waiting = new();

    public void Hold(long userId, string password, long nowMs, long expiresMs)
    {
        foreach (var (id, entry) in waiting)
            if (entry.UntilMs <= nowMs) waiting.TryRemove(id, out _);
        waiting[userId] = (password, Math.Min(expiresMs, nowMs + HoldMs));
    }

    /// <summary>The waiting password, removed as it is handed out; null when none waits.</summary>
    public string? Take(long userId, long nowMs) =>
        waiting.TryRemove(userId, out var entry) && entry.UntilMs > nowMs ? entry.Password : null;
}
