namespace KagemiApp;

/// <summary>
/// A steady clock of a fixed rate that a frame loop of any rate moves on, so that a value sampled
/// at its ticks (a finger's height, for a speed over the last few samples) means the same at 30, 60
/// or 144 frames a second. At the clock's own rate every frame ends on exactly one tick.
/// </summary>
public sealed class SteadySampler(float rate)
{
    /// <summary>The most ticks one frame passes; a longer frame drops its earliest.</summary>
    public const int MAX_TICKS = 16;

    // Frame times add up with rounding; a tick this close is taken as reached.
    private const float Slack = 1e-3f;

    private readonly float period = 1f / rate;
    private float pending;

    public void Restart() => pending = 0;

    /// <summary>Seconds from now to the next tick; 0 when a tick falls now.</summary>
    public float UntilNextTick => pending < period * Slack ? 0 : period - pending;

    /// <summary>
    /// Moves the clock on by one frame and writes, for each tick it passed, how far into the frame
    /// the tick fell (0 its start, 1 its end) into <paramref name="at"/>; returns how many.
    /// </summary>
    public int Advance(float frameTime, Span<float> at)
    {
        if (frameTime <= 0) return 0;
        pending += frameTime;
        var ticks = 0;
        while (pending >= period * (1 - Slack))
        {
            pending -= period;
            var before = MathF.Max(pending, 0);
            if (ticks == at.Length) at[1..].CopyTo(at[..^1]);
            at[Math.Min(ticks, at.Length - 1)] = Math.Clamp(1 - before / frameTime, 0, 1);
            ticks = Math.Min(ticks + 1, at.Length);
        }
        if (pending < 0) pending = 0;
        return ticks;
    }
}
