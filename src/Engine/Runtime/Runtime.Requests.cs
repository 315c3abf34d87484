using System.Diagnostics;

namespace Kagemi.Engine;

/// <summary>
/// When frames are needed. The loop runs a frame when input arrives, a callback is posted, a task
/// waits for a frame, a sleeping task or a timer is due, or the previous frame changed the screen
/// (something may still be moving); otherwise it rests. A change to anything the canvas draws is
/// seen by comparing the frame's draw list with the one on screen, so scene and UI code need not
/// say so. What changes the picture outside the canvas, or changes it at moments of its own,
/// asks here:
/// <list type="bullet">
/// <item><see cref="RequestRedraw"/> every frame while it moves, for content drawn past the draw
/// list (a 3D view, a playing video): each such frame is drawn and followed by another one, so
/// it keeps the full frame rate, and the loop rests again once the calls stop.</item>
/// <item><see cref="RequestFrame"/> for one more frame, drawn only if the screen changes.</item>
/// <item><see cref="RequestFrameIn"/> for a frame at a later moment (a blink, a stepped spinner).</item>
/// </list>
/// </summary>
public sealed partial class Runtime
{
    /// <summary>How long the resting loop sleeps between looks at the window's events: the most a press waits to be seen.</summary>
    private static readonly TimeSpan RestSlice = TimeSpan.FromMilliseconds(8);

    private bool frameRequested;
    private bool redrawRequested = true;
    // Moments of frame time frames were asked for, earliest first; ones closer than TimerGrain are one.
    private readonly List<float> timers = new();
    private const float TimerGrain = 0.001f;
    private float restedSeconds;
    private bool restEndedByTimer;
    private long frameStartedAt = Stopwatch.GetTimestamp();

    /// <summary>Whether the last frame was drawn (it changed what the window shows, or a redraw was asked for).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Whether anything asks for the next frame to come without waiting for input.</summary>
    public bool FrameWanted =>
        frameRequested || redrawRequested || LastFrameDrawn || startQueue.Count > 0 || !posted.IsEmpty
        || Scheduler.Progressed || Scheduler.WantsFrames || NextFrameAt <= Time.Now;

    /// <summary>The frame time a resting loop comes back at by itself (a timer asked for, a sleeping task); infinity when nothing is due.</summary>
    public float NextFrameAt => MathF.Min(timers.Count > 0 ? timers[0] : float.PositiveInfinity, Scheduler.NextWake);

    /// <summary>Asks for another frame after this one; it is drawn only if the screen changes. Safe from any thread.</summary>
    public void RequestFrame()
    {
        if (!IsUiThread) { Post(RequestFrame); return; }
        frameRequested = true;
    }

    /// <summary>
    /// Draws this frame (or, once it has been drawn, the next one) even if the canvas looks the
    /// same, and asks for another frame after it. Safe from any thread.
    /// </summary>
    public void RequestRedraw()
    {
        if (!IsUiThread) { Post(RequestRedraw); return; }
        redrawRequested = true;
    }

    /// <summary>
    /// Asks for a frame no later than <paramref name="seconds"/> of frame time from now. The frame
    /// a timer wakes has a <see cref="Time.DeltaTime"/> that spans the rest before it. Each moment
    /// asked for is kept until a frame reaches it, so a caller asking every frame should ask for
    /// the same moment (its next step), not for a fixed span from each frame. Safe from any thread.
    /// </summary>
    public void RequestFrameIn(float seconds)
    {
        if (!IsUiThread) { Post(() => RequestFrameIn(seconds)); return; }
        var at = Time.Now + MathF.Max(0, seconds);
        var i = timers.BinarySearch(at);
        if (i < 0) i = ~i;
        if ((i > 0 && at - timers[i - 1] < TimerGrain) || (i < timers.Count && timers[i] - at < TimerGrain)) return;
        timers.Insert(i, at);
    }

    private void BeginFrameRequests()
    {
        frameStartedAt = Stopwatch.GetTimestamp();
        frameRequested = false;
        Scheduler.ClearProgress();
    }

    /// <summary>Once the frame's clock has moved on: a timer is spent by the first frame at or after its moment.</summary>
    private void SpendDueTimers()
    {
        var due = 0;
        while (due < timers.Count && timers[due] <= Time.Now) due++;
        timers.RemoveRange(0, due);
    }

    /// <summary>
    /// Sleeps until the window has an event, a callback is posted or the earliest timer or
    /// sleeping task is due, looking at the window's events every <see cref="RestSlice"/>.
    /// </summary>
    private void Rest(IWindowEvents window)
    {
        var due = NextFrameAt;
        // Seconds from now until then: the next frame's clock will have moved on by the time since this one began.
        var wait = due - Time.Now - Stopwatch.GetElapsedTime(frameStartedAt).TotalSeconds;
        var started = Stopwatch.GetTimestamp();
        while (posted.IsEmpty && !window.TakeEvents() && !Host.ShouldClose)
        {
            var left = wait - Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (left <= 0)
            {
                restEndedByTimer = true;
                break;
            }
            postedSignal.Wait(TimeSpan.FromSeconds(Math.Min(left, RestSlice.TotalSeconds)));
        }
        restedSeconds = (float)Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
