/*
 * Measures the time between successive calls with one running stopwatch.
 */
using System.Diagnostics;

namespace Kagemi.Engine;

/// <summary>Real time between frames.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public float NextFrameDelta()
    {
        var now = watch.Elapsed.TotalSeconds;
        // The first call finds last still 0 and reports 1/60 second.
        var d = last == 0 ? 1.0 / 60 : now - last;
        last = now;
        return (float)d;
    }
}
