using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class CameraControl
{
    // The carry-on speed looks back over this many samples of the steady clock: while the finger
    // moves, and while it rests (a rest before lifting lets the speed run out).
    private const int MOVING_SAMPLES = 3;
    private const int RESTING_SAMPLES = 5;

    private float newestSample;
    private readonly float[] tickAt = new float[SteadySampler.MAX_TICKS];
    private int ticks;

    /// <summary>One step of gesture handling and camera placement.</summary>
    public void UpdateCameraControl()
    {
        if (!IsLoaded || camerapass == null) return;
        var dt = Time.DeltaTime;
        var frames = ReferenceFrames(dt);
        var count = VirtualInput.touchCount;
        ticks = AdvanceClock(count, dt, out var landed);
        // The frame a finger lands in weighs as one reference frame: the time before it saw no
        // touch, so a slow screen's longer frame must not age the gesture before it began.
        if (landed) frames = 1;
        if (count == 0) Release(frames);
        else if (count == 1) OneFinger(frames);
        else if (count == 2) TwoFingers(frames);
        PlaceCamera();
    }

    // A touch that lands starts the reference clock afresh: its frame is the clock's origin.
    private int AdvanceClock(int count, float dt, out bool landed)
    {
        landed = false;
        for (var i = 0; i < count && i < VirtualTouch.SLOTS; i++)
            landed |= VirtualInput.GetTouch(i).phase == TouchPhase.Began;
        if (!landed) return referenceClock.Advance(dt, tickAt);
        referenceClock.Restart();
        return 0;
    }

    /// <summary>
    /// How much of this frame's movement passes the finger-count gate (open while target × count
    /// exceeds a half), as frames of the reference rate would pass it, each judging the count at its
    /// end: at that rate all or nothing; a longer frame passes the part of its reference frames that
    /// are open; a shorter one judges the count where it will be at the next reference tick.
    /// </summary>
    private float GateShare(float before, float target, float frames)
    {
        if (frames < 1 - 1e-3f)
        {
            var ahead = Toward(before, target, k, frames + referenceClock.UntilNextTick * REFERENCE_RATE);
            return target * ahead > 0.5f ? 1 : 0;
        }
        var m = Math.Max(1, (int)MathF.Round(frames));
        var open = 0;
        for (var j = 1; j <= m; j++)
            if (target * Toward(before, target, k, j * frames / m) > 0.5f) open++;
        return open / (float)m;
    }

    /// <summary>The frame's length in frames of the reference rate; whole when the screen runs at a divisor of it.</summary>
    private static float ReferenceFrames(float dt)
    {
        var n = dt * REFERENCE_RATE;
        var whole = MathF.Round(n);
        return MathF.Abs(n - whole) < 1e-3f ? whole : n;
    }

    /// <summary>A weight applied once a reference frame, over <paramref name="frames"/> of them: from value towards target.</summary>
    private static float Toward(float value, float target, float weight, float frames) =>
        target + (value - target) * MathF.Pow(1 - weight, frames);

    private void Release(float frames)
    {
        SetOperationType(OperationType.NONE);
        swipeOrPinch = 0.5f;
        swipeLightOrPinchCamera = 0;
        fingerCount = Toward(fingerCount, 0, k, frames);
        dot_0 = 0;
        if (inertialSpeed == 0) return;
        // The speed decays once a reference frame and moves t by what it is in that frame: over a
        // frame of n reference frames that is the geometric series' first n terms.
        var decay = MathF.Pow(INERTIA_DECAY, frames);
        var travelled = inertialSpeed * (1 - decay) / (1 - INERTIA_DECAY);
        t = Math.Clamp(t + travelled * filter * INERTIA_GAIN, 0, 1);
        inertialSpeed *= decay;
        if (MathF.Abs(inertialSpeed) < INERTIA_STOP) inertialSpeed = 0;
    }

    private void OneFinger(float frames)
    {
        SetOperationType(OperationType.SWIPE1);
        var before = fingerCount;
        fingerCount = Toward(fingerCount, -1, k, frames);
        var touch = VirtualInput.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                startPos = Pointer();
                duration = 0;
                inertialSpeed = 0;
                // What an earlier, cancelled touch left must not give this one a speed.
                queue_inertia.Clear();
                bool_pushButton = IsOnGUI(touch.position);
                break;
            case TouchPhase.Moved:
            {
                var share = bool_pushButton ? 0 : GateShare(before, -1, frames);
                if (share == 0) break;
                Sample(touch, MOVING_SAMPLES);
                var dy = touch.deltaPosition.Y * share;
                var dx = touch.deltaPosition.X * share;
                MoveAlong(dy);
                // Early in a touch a fast sideways move is a flick in the making, not a pan.
                if (duration > flick_time || MathF.Abs(touch.deltaPosition.X / touch.deltaTime) < FLICK_PAN_SPEED)
                    camerapass!.Transform.Position += new Vector3(dx * filter, 0, 0);
                break;
            }
            case TouchPhase.Stationary:
                Sample(touch, RESTING_SAMPLES);
                break;
            case TouchPhase.Ended:
                Lift(touch);
                break;
        }
    }

    /// <summary>The finger's height at the ticks of the steady clock this frame passed, kept to the last <paramref name="keep"/>.</summary>
    private void Sample(VirtualTouch touch, int keep)
    {
        var to = touch.position.Y;
        var from = to - touch.deltaPosition.Y;
        for (var i = 0; i < ticks; i++)
        {
            if (queue_inertia.Count >= keep) queue_inertia.Dequeue();
            newestSample = from + (to - from) * tickAt[i];
            queue_inertia.Enqueue(newestSample);
        }
    }

    private void MoveAlong(float dy)
    {
        if (freeModeControl == null)
        {
            camerapass!.Transform.Position += new Vector3(0, 0, dy * filter);
            return;
        }
        // A path whose ends both sit at z 0 has no length to move along.
        var length = MathF.Abs(CurvePoint(0).Z) + MathF.Abs(CurvePoint(1).Z);
        if (length > 1e-6f) t = Math.Clamp(t + dy * filter / length, 0, 1);
    }

    private void Lift(VirtualTouch touch)
    {
        var onButton = bool_pushButton;
        if (touch.tapCount == 2 && doubleTap_duration > doubleTap_coolTime && !onButton)
        {
            freeModeControl?.ToggleHideUI();
            doubleTap_duration = 0;
        }
        bool_pushButton = false;
        var end = Pointer();
        if (queue_inertia.Count >= 2 && !onButton) inertialSpeed = (newestSample - queue_inertia.Peek()) / Screen.Height;
        queue_inertia.Clear();
        // A touch that began on a button is the button's, so it flips nothing either.
        var moved = end - startPos;
        if (!onButton && duration <= flick_time && moved.Length() >= flick_distance && MathF.Abs(moved.Y) < MathF.Abs(moved.X) && freeModeControl != null)
        {
            inertialSpeed = 0;
            freeModeControl.ChangeFrontback();
        }
    }

    private static Vector2 Pointer()
    {
        var p = VirtualInput.mousePosition;
        return new Vector2(p.X, p.Y);
    }

    private void TwoFingers(float frames)
    {
        var before = fingerCount;
        fingerCount = Toward(fingerCount, 1, k, frames);
        var touch0 = VirtualInput.GetTouch(0);
        var touch1 = VirtualInput.GetTouch(1);
        var c = Vector2.Dot(Direction(touch0.deltaPosition), Direction(touch1.deltaPosition));
        var locked = MathF.Abs(swipeLightOrPinchCamera) >= LOCK;
        if (c != 0 && !locked) swipeOrPinch = Toward(swipeOrPinch, c > 0.75f ? 1 : 0, k, frames);
        if (c == 0 && !locked)
        {
            dot_0 += frames;
            if (dot_0 > STILL_FRAMES)
            {
                swipeOrPinch = 1;
                swipeLightOrPinchCamera = -1;
            }
        }

        if (swipeOrPinch > 0.5f && fingerCount > 0.5f)
        {
            var start = operationType != OperationType.SWIPE2;
            if (start)
            {
                inertialSpeed = 0;
                operationType = OperationType.SWIPE2;
            }
            freeModeControl?.ControlTouchMoveLightObj(canvas_worldspace!, camera!, touch0, touch1, start, camerapass!.Transform.Position.Y);
            if (MathF.Abs(swipeLightOrPinchCamera) < LOCK) swipeLightOrPinchCamera = Toward(swipeLightOrPinchCamera, -1, l, frames);
        }
        if (swipeOrPinch < 0.5f && GateShare(before, 1, frames) is > 0 and var share) Pinch(touch0, touch1, frames, share);
    }

    private static Vector2 Direction(Vector2 d) => d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);

    private void Pinch(VirtualTouch touch0, VirtualTouch touch1, float frames, float share)
    {
        SetOperationType(OperationType.PINCH);
        if (MathF.Abs(swipeLightOrPinchCamera) < LOCK) swipeLightOrPinchCamera = Toward(swipeLightOrPinchCamera, 1, l, frames);
        var before = Vector2.Distance(touch0.position - touch0.deltaPosition, touch1.position - touch1.deltaPosition);
        var now = Vector2.Distance(touch0.position, touch1.position);
        var path = camerapass!.Transform;
        // Limits the file gives the wrong way round still bound the height between them.
        var low = MathF.Min(back_limit, front_limit);
        var high = MathF.Max(back_limit, front_limit);
        // The scale follows the camera's height a frame late; a long frame takes the steps frames
        // of the reference rate would, the camera following the path between them.
        var steps = Math.Max(1, (int)MathF.Round(frames));
        var closing = (before - now) * share / steps;
        for (var i = 0; i < steps; i++)
        {
            var y = path.LocalPosition.Y + closing * filter * PINCH_GAIN;
            path.LocalPosition = path.LocalPosition with { Y = Math.Clamp(y, low, high) };
            SetFilter();
            if (i < steps - 1) FollowPath();
        }
    }
}
