using System.Diagnostics;

namespace KagemiServer.Bench;

/// <summary>One kind of call over a setup's rounds: its latencies in stopwatch ticks, sorted, and its failures.</summary>
internal sealed record KindSummary(long[] Latencies, long Errors, double Seconds)
{
    public long Count => Latencies.Length;
    public double PerSecond => (Count - Errors) / Seconds;
    public double P50Ms => At(0.50);
    public double P99Ms => At(0.99);

    private double At(double p) => Latencies.Length == 0 ? 0
        : Latencies[Math.Min(Latencies.Length - 1, (int)(p * Latencies.Length))] * 1000.0 / Stopwatch.Frequency;
}
