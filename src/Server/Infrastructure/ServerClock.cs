using System.Globalization;

namespace KagemiServer.Infrastructure;

/// <summary>Times are kept as Unix milliseconds and shown on the museums' clock (Japan).</summary>
internal sealed class ServerClock(TimeProvider time)
{
    private static readonly TimeSpan JapanOffset = TimeSpan.FromHours(9);

    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public DateTimeOffset Now => time.GetUtcNow();

    /// <summary>A note's date as the list shows it.</summary>
    public static string Date(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(JapanOffset).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);

    public DateTime JapanToday => time.GetUtcNow().ToOffset(JapanOffset).DateTime;
}
