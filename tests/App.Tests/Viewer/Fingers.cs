using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// Gestures played into the headless host frame by frame at its current frame rate, timed in
/// seconds so that one gesture is the same motion at any rate. Positions are canvas units.
/// </summary>
internal sealed class Fingers(HeadlessHost host)
{
    private float Step => host.Clock.Step;

    public int FramesOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds / Step));

    /// <summary>
    /// Puts a finger down, lets it rest for <paramref name="settle"/> seconds, moves it steadily for
    /// <paramref name="seconds"/>, and lifts it unless told to hold.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 to, float seconds, bool lift = true, int taps = 1, float settle = 0)
    {
        Frame([new Touch(0, from, Vector2.Zero, TouchPhase.Began, taps)], from);
        if (settle > 0) Hold(from, settle);
        var n = FramesOf(seconds);
        var last = from;
        for (var i = 1; i <= n; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)n);
            Frame([new Touch(0, p, p - last, p == last ? TouchPhase.Stationary : TouchPhase.Moved, taps)], p);
            last = p;
        }
        if (lift) Frame([new Touch(0, to, Vector2.Zero, TouchPhase.Ended, taps)], to);
    }

    /// <summary>Holds one finger still for a while (after a swipe that did not lift).</summary>
    public void Hold(Vector2 at, float seconds)
    {
        for (var i = FramesOf(seconds); i > 0; i--) Frame([new Touch(0, at, Vector2.Zero, TouchPhase.Stationary)], at);
    }

    public void Lift(Vector2 at, int taps = 1) => Frame([new Touch(0, at, Vector2.Zero, TouchPhase.Ended, taps)], at);

    public void Tap(Vector2 at, int taps = 1)
    {
        Frame([new Touch(0, at, Vector2.Zero, TouchPhase.Began, taps)], at);
        Lift(at, taps);
    }

    /// <summary>Two fingers that land together and each move steadily to their ends; lifted together unless told to hold.</summary>
    public void TwoFingers(Vector2 from0, Vector2 to0, Vector2 from1, Vector2 to1, float seconds, bool lift = true, float settle = 0)
    {
        Frame([new Touch(0, from0, Vector2.Zero, TouchPhase.Began), new Touch(1, from1, Vector2.Zero, TouchPhase.Began)], from0);
        for (var i = settle > 0 ? FramesOf(settle) : 0; i > 0; i--)
            Frame([new Touch(0, from0, Vector2.Zero, TouchPhase.Stationary), new Touch(1, from1, Vector2.Zero, TouchPhase.Stationary)], from0);
        var n = FramesOf(seconds);
        Vector2 last0 = from0, last1 = from1;
        for (var i = 1; i <= n; i++)
        {
            var p0 = Vector2.Lerp(from0, to0, i / (float)n);
            var p1 = Vector2.Lerp(from1, to1, i / (float)n);
            Frame([Moving(0, p0, last0), Moving(1, p1, last1)], p0);
            (last0, last1) = (p0, p1);
        }
        if (lift) Frame([new Touch(0, to0, Vector2.Zero, TouchPhase.Ended), new Touch(1, to1, Vector2.Zero, TouchPhase.Ended)], to0);
    }

    private static Touch Moving(int finger, Vector2 p, Vector2 last) =>
        new(finger, p, p - last, p == last ? TouchPhase.Stationary : TouchPhase.Moved);

    /// <summary>Frames with no finger down.</summary>
    public void Rest(float seconds) => host.Step(FramesOf(seconds));

    public void Frame(Touch[] touches, Vector2 pointer)
    {
        host.Input.Pointer = pointer;
        host.Input.Enqueue(s =>
        {
            s.PointerPosition = pointer;
            s.Touches.AddRange(touches);
        });
        host.Step();
    }
}
