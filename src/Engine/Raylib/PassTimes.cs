using System.Diagnostics;

namespace Kagemi.Engine;

/// <summary>
/// What each pass of the window's 3D drawing costs, for benchmarks: while <see cref="Enabled"/>, the
/// renderer waits for the GPU to finish at the end of every pass and adds the time since the last
/// one under the pass's name. Waiting stalls the pipeline, so frames timed with it on run slower
/// than without; time whole frames with it off.
/// </summary>
public static unsafe class PassTimes
{
    private static readonly Dictionary<string, List<double>> times = new();
    private static readonly Stopwatch watch = new();

    public static bool Enabled { get; set; }

    /// <summary>Milliseconds of each pass, one entry per frame it ran in, by pass name in drawing order.</summary>
    public static IReadOnlyDictionary<string, List<double>> Times => times;

    public static void Clear() => times.Clear();

    internal static void Begin()
    {
        if (!Enabled) return;
        Gl.Finish();
        watch.Restart();
    }

    internal static void End(string pass)
    {
        if (!Enabled) return;
        Gl.Finish();
        if (!times.TryGetValue(pass, out var list)) times[pass] = list = new List<double>();
        list.Add(watch.Elapsed.TotalMilliseconds);
        watch.Restart();
    }
}
