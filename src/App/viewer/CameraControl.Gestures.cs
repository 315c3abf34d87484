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

    /// <summary>One step of gesture handling and camera placement.</summary>
    public void UpdateCameraControl()
    {
        if (!IsLoaded || camerapass == null) return;
        var dt = Time.DeltaTime;
        var frames = ReferenceFrames(dt);
        var count = VirtualInput.touchCount;
        if (count == 0) Release(frames);
        else if (count == 1) OneFinger(dt, frames);
        else if (count == 2) TwoFingers(frames);
        PlaceCamera();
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

    private void OneFinger(float dt, float frames)
    {
        SetOperationType(OperationType.SWIPE1);
        fingerCount = Toward(fingerCount, -1, k, frames);
        var touch = VirtualInput.GetTouch(0);
        var dy = touch.deltaPosition.Y;
        var dx = touch.deltaPosition.X;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                startPos = Pointer();
                duration = 0;
                inertialSpeed = 0;
                // What an earlier, cancelled touch left must not give this one a speed.
                queue_inertia.Clear();
                inertiaClock.Restart();
                bool_pushButton = IsOnGUI(touch.position);
                break;
            case TouchPhase.Moved:
            {
                var swiping = !bool_pushButton && fingerCount < -0.5f;
                Sample(touch, dt, swiping ? MOVING_SAMPLES : 0);
                if (!swiping) break;
                MoveAlong(dy);
                // Early in a touch a fast sideways move is a flick in the making, not a pan.
                if (duration > flick_time || MathF.Abs(dx / touch.deltaTime) < FLICK_PAN_SPEED)
                    camerapass!.Transform.Position += new Vector3(dx * filter, 0, 0);
                break;
            }
            case TouchPhase.Stationary:
                Sample(touch, dt, RESTING_SAMPLES);
                break;
            case TouchPhase.Ended:
                Lift(touch);
                break;
        }
    }

    /// <summary>The finger's height at each tick of the steady clock this frame passed, kept to the last <paramref name="keep"/> (0: none).</summary>
    private void Sample(VirtualTouch touch, float dt, int keep)
    {
        Span<float> at = stackalloc float[SteadySampler.MAX_TICKS];
        var ticks = inertiaClock.Advance(dt, at);
        if (keep == 0) return;
        var to = touch.position.Y;
        var from = to - touch.deltaPosition.Y;
        for (var i = 0; i < ticks; i++)
        {
            if (queue_inertia.Count >= keep) queue_inertia.Dequeue();
            newestSample = from + (to - from) * at[i];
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
        if (swipeOrPinch < 0.5f && fingerCount > 0.5f) Pinch(touch0, touch1, frames);
    }

    private static Vector2 Direction(Vector2 d) => d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);

    private void Pinch(VirtualTouch touch0, VirtualTouch touch1, float frames)
    {
        SetOperationType(OperationType.PINCH);
        if (MathF.Abs(swipeLightOrPinchCamera) < LOCK) swipeLightOrPinchCamera = Toward(swipeLightOrPinchCamera, 1, l, frames);
        var before = Vector2.Distance(touch0.position - touch0.deltaPosition, touch1.position - touch1.deltaPosition);
        var now = Vector2.Distance(touch0.position, touch1.position);
        var path = camerapass!.Transform;
        var y = path.LocalPosition.Y + (before - now) * filter * PINCH_GAIN;
        // Limits the file gives the wrong way round still bound the height between them.
        var low = MathF.Min(back_limit, front_limit);
        var high = MathF.Max(back_limit, front_limit);
        path.LocalPosition = path.LocalPosition with { Y = Math.Clamp(y, low, high) };
        SetFilter();
    }
}
