/*
 * Measures one target under closed-loop load and holds the result as sorted latencies, an error
 * count and the time taken. RunAsync produces one round; callers collect rounds, then merge them
 * with Combine for totals or pair them with MedianRatio to compare two sides. The percentiles
 * index straight into Latencies, so whoever builds an instance must pass them in ascending order.
 */
using System.Diagnostics;
using System.Globalization;

namespace KagemiServer.Bench;

/// <summary>
/// A fixed number of connections, each sending the next request as soon as the last is answered,
/// for a bounded time. Loopback only.
/// </summary>
internal sealed record LoadRun(long[] Latencies, long Errors, double Seconds)
{
    /// <summary>
    /// Failed requests are included, since their latency is recorded too; RequestsPerSecond
    /// therefore counts them as well.
    /// </summary>
    public long Requests => Latencies.Length;
    public double RequestsPerSecond => Requests / Seconds;
    public double P50Ms => Percentile(0.50);
    public double P99Ms => Percentile(0.99);

    public static async Task WarmUpAsync(IEnumerable<LoadTarget> targets, int connections)
    {
        foreach (var target in targets) await RunAsync(target, connections, TimeSpan.FromSeconds(1));
    }

    public static async Task<LoadRun> RunAsync(LoadTarget target, int connections, TimeSpan duration)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseCookies = false };
        using var http = new HttpClient(handler) { BaseAddress = target.Server };
        // Open the connections before the clock starts.
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Send(http, target)));
        var clock = Stopwatch.StartNew();
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perConnection = await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            var latencies = new List<long>(1 << 15);
            long errors = 0;
            // The deadline is tested only between requests, so the last one may end after it; the
            // rate divides by the measured time, not by the requested duration.
            while (Stopwatch.GetTimestamp() < until)
            {
                var started = Stopwatch.GetTimestamp();
                if (!await Send(http, target)) errors++;
                latencies.Add(Stopwatch.GetTimestamp() - started);
            }
            return (latencies, errors);
        })));
        return new LoadRun(perConnection.SelectMany(c => c.latencies).Order().ToArray(), perConnection.Sum(c => c.errors), clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Each round is sorted by itself, so the joined latencies need sorting again. Seconds add up
    /// because the rounds ran one after another.
    /// </summary>
    public static LoadRun Combine(IReadOnlyList<LoadRun> rounds) =>
        new(rounds.SelectMany(r => r.Latencies).Order().ToArray(), rounds.Sum(r => r.Errors), rounds.Sum(r => r.Seconds));

    /// <summary>The median over rounds of one side's rate against the other's in the same round.</summary>
    public static double MedianRatio(IReadOnlyList<LoadRun> ours, IReadOnlyList<LoadRun> theirs)
    {
        // Needs at least one round on each side. Ratios 0.4, 0.6 and 0.9 give 0.6; with only 0.4
        // and 0.6 the two middle values average to 0.5.
        var ratios = ours.Zip(theirs, (a, b) => a.RequestsPerSecond / b.RequestsPerSecond).Order().ToArray();
        return ratios.Length % 2 == 1 ? ratios[ratios.Length / 2] : (ratios[ratios.Length / 2 - 1] + ratios[ratios.Length / 2]) / 2;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Requests,8} requests in {Seconds:0.0} s: {RequestsPerSecond,8:0} req/s, p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, {Errors} errors");

    /// <summary>
    /// False means a non-success status; a connection failure throws instead and ends the whole
    /// run. The body is read so that the latency covers the full answer.
    /// </summary>
    private static async Task<bool> Send(HttpClient http, LoadTarget target)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, target.Path);
        target.Headers(request);
        using var response = await http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        return response.IsSuccessStatusCode;
    }

    /// <summary>
    /// With 10 latencies, p50 takes index 5 and p99 index 9 (9.9 cut down). The Min keeps the index
    /// inside the array should p reach 1.
    /// </summary>
    private double Percentile(double p) => Latencies.Length == 0 ? 0
        : Latencies[Math.Min(Latencies.Length - 1, (int)(p * Latencies.Length))] * 1000.0 / Stopwatch.Frequency;
}
