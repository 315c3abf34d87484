using System.Net;
using System.Net.Sockets;
using KagemiServer.Infrastructure;
using System.Data.Common;

namespace KagemiServer.Linkage;

/// <summary>
/// Linkage confirms, counted per guesser: the calling device and its network address. A guesser over
/// its limit within <see cref="Window"/> is refused until its oldest counted attempt leaves the window.
/// The target's user code plays no part, so nobody can lock an owner out of their own account; the
/// address limit is the higher one, since device codes cost nothing to make up but a museum's visitors
/// may share one address.
/// <para>
/// The count lives in the database and is checked and raised in the caller's write transaction, so
/// concurrent confirms, from any number of server processes, cannot slip past the limit together.
/// </para>
/// </summary>
internal static class LinkageThrottle
{
    public const int DeviceLimit = 10;
    public const int AddressLimit = 30;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(6);

    /// <summary>
    /// Counts one attempt of the device from the address; when either is at its limit nothing is
    /// counted and the answer is the seconds to wait, else 0.
    /// </summary>
    public static async Task<int> TryCountAsync(Database database, DbConnection c, string device, IPAddress? address, long nowMs)
    {
        var windowMs = (long)Window.TotalMilliseconds;
        var byDevice = "device:" + device;
        var byAddress = "address:" + Network(address);
        // Always in this order, so that two confirms never wait for each other's second lock.
        await database.LockAsync(c, "linkage:" + byAddress);
        await database.LockAsync(c, "linkage:" + byDevice);
        await c.ExecuteAsync("DELETE FROM linkage_attempts WHERE attempted_at <= @cutoff", ("@cutoff", nowMs - windowMs));
        var wait = Math.Max(await WaitAsync(c, byDevice, DeviceLimit, nowMs, windowMs), await WaitAsync(c, byAddress, AddressLimit, nowMs, windowMs));
        if (wait > 0) return wait;
        await c.ExecuteAsync("INSERT INTO linkage_attempts (guesser, attempted_at) VALUES (@device, @now), (@address, @now)",
            ("@device", byDevice), ("@address", byAddress), ("@now", nowMs));
        return 0;
    }

    private static async Task<int> WaitAsync(DbConnection c, string guesser, int limit, long nowMs, long windowMs)
    {
        // The attempt that keeps the guesser at its limit: the limit-th newest in the window.
        var holding = await c.FirstAsync("""
            SELECT attempted_at FROM linkage_attempts WHERE guesser = @guesser AND attempted_at > @cutoff
            ORDER BY attempted_at DESC LIMIT 1 OFFSET @skip
            """, r => (long?)r.GetInt64(0), ("@guesser", guesser), ("@cutoff", nowMs - windowMs), ("@skip", limit - 1));
        return holding is { } at ? (int)Math.Max(1, Math.Ceiling((at + windowMs - nowMs) / 1000.0)) : 0;
    }

    /// <summary>An IPv4 address as it is; an IPv6 address as its /64, which one subscriber usually holds whole.</summary>
    private static string Network(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
