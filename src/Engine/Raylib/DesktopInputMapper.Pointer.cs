using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class DesktopInputMapper
{
    /// <summary>Distance between the two fingers of a parallel two-finger drag, canvas units.</summary>
    public const float ParallelSpread = 160f;
    /// <summary>Distance between the fingers when a pinch starts, and the least they come to.</summary>
    public const float PinchDistance = 300f;
    public const float MinPinchDistance = 40f;
    /// <summary>How much one wheel notch spreads (or closes) a pinch.</summary>
    public const float WheelPinchPerNotch = 60f;
    public const double DoubleTapSeconds = 0.35;
    public const float DoubleTapDistance = 40f;
    // A wheel pinch ends soon after the wheel stops: fingers held still for long would read as
    // a light swipe to the camera, which counts frames of unmoving fingers.
    private const float WheelPinchIdleSeconds = 3 / 60f;

    private enum Gesture { None, OneFinger, Parallel, Pinch, WheelPinch }

    private Gesture gesture;
    private bool byRightButton;
    private Vector2 anchor;
    private readonly Vector2[] fingers = new Vector2[2];
    private readonly Vector2[] next = new Vector2[2];
    private int tapCount;
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapAt;
    private float wheelDistance, wheelTarget;
    private float wheelIdle;

    private void MapPointer(DesktopInputFrame f, InputState state)
    {
        var p = f.ToCanvas(f.Mouse);
        switch (gesture)
        {
            case Gesture.None:
                Begin(f, state, p);
                return;
            case Gesture.WheelPinch:
                StepWheelPinch(f, state);
                return;
        }
        var held = byRightButton ? f.RightButton : f.LeftButton;
        var n = Place(p);
        Emit(state, n, held ? null : TouchPhase.Ended);
        if (!held) gesture = Gesture.None;
    }

    private void Begin(DesktopInputFrame f, InputState state, Vector2 p)
    {
        if (f.LeftButton)
        {
            byRightButton = false;
            gesture = f.Control ? Gesture.Pinch : f.Shift ? Gesture.Parallel : Gesture.OneFinger;
        }
        else if (f.RightButton)
        {
            byRightButton = true;
            gesture = Gesture.Parallel;
        }
        else if (f.Wheel != 0 && !f.WheelScrollsHere)
        {
            gesture = Gesture.WheelPinch;
            wheelDistance = PinchDistance;
            wheelTarget = MathF.Max(MinPinchDistance, PinchDistance + f.Wheel * WheelPinchPerNotch);
            wheelIdle = 0;
        }
        else return;

        anchor = p;
        if (gesture == Gesture.OneFinger)
        {
            var quick = f.Time - lastTapTime <= DoubleTapSeconds && Vector2.Distance(p, lastTapAt) <= DoubleTapDistance;
            tapCount = quick ? tapCount + 1 : 1;
            lastTapTime = f.Time;
            lastTapAt = p;
        }
        Emit(state, Place(p), TouchPhase.Began);
    }

    private void StepWheelPinch(DesktopInputFrame f, InputState state)
    {
        if (f.LeftButton || f.RightButton)
        {
            // A press takes over; it begins on the next frame, once these fingers are gone.
            EndWheelPinch(state);
            return;
        }
        if (f.Wheel != 0)
        {
            wheelTarget = MathF.Max(MinPinchDistance, wheelTarget + f.Wheel * WheelPinchPerNotch);
            wheelIdle = 0;
        }
        var remaining = wheelTarget - wheelDistance;
        if (MathF.Abs(remaining) > 0.5f)
        {
            // Ease towards the target over a few frames, so the pinch reads as fingers moving; timed
            // in seconds, so a notch is the same movement of the fingers at any frame rate.
            var frames = f.DeltaTime * 60f;
            var step = remaining * (1 - MathF.Pow(0.6f, frames));
            var least = 6f * frames;
            if (MathF.Abs(step) < least) step = MathF.CopySign(MathF.Min(least, MathF.Abs(remaining)), remaining);
            wheelDistance += step;
        }
        else
        {
            wheelDistance = wheelTarget;
            wheelIdle += f.DeltaTime;
            if (f.Wheel == 0 && wheelIdle >= WheelPinchIdleSeconds)
            {
                EndWheelPinch(state);
                return;
            }
        }
        Emit(state, Place(anchor), null);
    }

    // Canceled, not ended: the user never touched anything, so the fingers must not click what is under them.
    private void EndWheelPinch(InputState state)
    {
        Emit(state, Place(anchor), TouchPhase.Canceled);
        gesture = Gesture.None;
    }

    /// <summary>Where the gesture's fingers are for a pointer position; returns how many there are.</summary>
    private int Place(Vector2 p)
    {
        switch (gesture)
        {
            case Gesture.OneFinger:
                next[0] = p;
                return 1;
            case Gesture.Parallel:
                next[0] = p - new Vector2(ParallelSpread / 2, 0);
                next[1] = p + new Vector2(ParallelSpread / 2, 0);
                return 2;
            case Gesture.Pinch:
            {
                // The fingers mirror each other through the press point; finger 1 moves with the
                // pointer, and stays right of finger 0 so they never cross.
                var m = p - anchor;
                var half = new Vector2(MathF.Max(MinPinchDistance / 2, PinchDistance / 2 + m.X), m.Y);
                next[0] = anchor - half;
                next[1] = anchor + half;
                return 2;
            }
            default:
                next[0] = anchor - new Vector2(wheelDistance / 2, 0);
                next[1] = anchor + new Vector2(wheelDistance / 2, 0);
                return 2;
        }
    }

    /// <summary>Adds the fingers to the frame; no phase means moved or stationary, by whether each moved.</summary>
    private void Emit(InputState state, int count, TouchPhase? phase)
    {
        for (var i = 0; i < count; i++)
        {
            var delta = phase == TouchPhase.Began ? Vector2.Zero : next[i] - fingers[i];
            var ph = phase ?? (delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            var taps = gesture == Gesture.OneFinger ? tapCount : 1;
            state.Touches.Add(new Touch(i, next[i], delta, ph, taps));
            fingers[i] = next[i];
        }
    }
}
