/*
 * Checks how DesktopInputMapper turns raw window input (mouse, wheel, keys, touchscreen) into the
 * InputState of a phone-like device with touches, gravity and rotation. The mapper carries
 * gestures, tilt and tap timing from frame to frame, so the order of Step calls within a test is
 * part of its scenario. Step advances a simulated clock and hands the mapper a fresh InputState,
 * so what a test reads belongs to that frame alone. Input positions are window pixels with y down,
 * while results are canvas units with y up.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Window;

public class DesktopInputMapperTests
{
    // A 540 × 1000 window: the canvas at half size, 20 pixels down.
    private static readonly DesktopInputFrame Idle = new() { Scale = 0.5f, Offset = new Vector2(0, 20) };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the mapper's memory and the
    /// clock start afresh.
    /// </summary>
    private readonly DesktopInputMapper mapper = new();
    private double now;

    /// <summary>Maps one frame 1/60 s after the previous one.</summary>
    private InputState Step(DesktopInputFrame f)
    {
        // The clock moves before the mapping, so the first frame is at 1/60 s. Tests that need a
        // longer pause add to it between steps.
        now += 1 / 60.0;
        var s = new InputState();
        s.BeginFrame();
        mapper.Map(f with { Time = now }, s);
        return s;
    }

    /// <summary>
    /// Buttons default to up, so a call without them after a press is the frame of the release.
    /// </summary>
    private static DesktopInputFrame Mouse(float x, float y, bool left = false, bool right = false, bool shift = false, bool control = false) =>
        Idle with { Mouse = new Vector2(x, y), LeftButton = left, RightButton = right, Shift = shift, Control = control };

    [Fact]
    public void Left_button_is_one_finger_in_canvas_units_through_its_phases()
    {
        var began = Step(Mouse(270, 500, left: true));
        var touch = Assert.Single(began.Touches);
        // Pixel (270, 500) maps to x = 270 / 0.5 = 540 and, 20 pixels of offset removed, to (500 -
        // 20) / 0.5 = 960 from the top, which is 1920 - 960 = 960 from the bottom.
        Assert.Equal(new Touch(0, new Vector2(540, 960), Vector2.Zero, TouchPhase.Began, 1), touch);
        Assert.Equal(new Vector2(540, 960), began.PointerPosition);

        var moved = Assert.Single(Step(Mouse(280, 490, left: true)).Touches);
        // Ten pixels right and ten up are 20 canvas units on both axes; up is positive although
        // the window's y went down from 500 to 490.
        Assert.Equal((TouchPhase.Moved, new Vector2(560, 980), new Vector2(20, 20)), (moved.Phase, moved.Position, moved.DeltaPosition));

        Assert.Equal(TouchPhase.Stationary, Assert.Single(Step(Mouse(280, 490, left: true)).Touches).Phase);

        var ended = Assert.Single(Step(Mouse(282, 490)).Touches);
        // The release frame still reports the finger, at the place where the button was let go; it
        // is gone only in the next frame.
        Assert.Equal((TouchPhase.Ended, new Vector2(564, 980)), (ended.Phase, ended.Position));

        var after = Step(Mouse(300, 300));
        Assert.Empty(after.Touches);
        // The pointer goes on following the mouse with no button held: y = 1920 - (300 - 20) / 0.5
        // = 1360.
        Assert.Equal(new Vector2(600, 1360), after.PointerPosition);
    }

    [Theory]
    [InlineData(0.2, 0f, 2)]     // quick and in place: a double tap
    [InlineData(0.5, 0f, 1)]     // too slow
    [InlineData(0.2, 100f, 1)]   // too far from the first
    public void A_second_quick_click_in_place_is_a_double_tap(double gap, float shift, int taps)
    {
        Step(Mouse(200, 200, left: true));
        Step(Mouse(200, 200));
        // Step adds 1/60 s itself, so that much is taken off here and the second press comes
        // exactly gap seconds after the release.
        now += gap - 1 / 60.0;
        var second = Assert.Single(Step(Mouse(200 + shift, 200, left: true)).Touches);
        Assert.Equal((TouchPhase.Began, taps), (second.Phase, second.TapCount));
        // The release carries the same tap count as its press, so a handler can read it from
        // either phase.
        Assert.Equal(taps, Assert.Single(Step(Mouse(200 + shift, 200)).Touches).TapCount);
    }

    [Theory]
    [InlineData(false, true, false)]   // right drag
    [InlineData(true, false, true)]    // Shift + left drag
    public void Right_drag_and_shift_drag_are_two_fingers_moving_together(bool left, bool right, bool shift)
    {
        var began = Step(Mouse(270, 500, left, right, shift)).Touches;
        Assert.Equal([0, 1], began.Select(t => t.FingerId));
        Assert.All(began, t => Assert.Equal(TouchPhase.Began, t.Phase));
        // The two fingers sit on either side of the pointer: their midpoint is where a single
        // finger would be.
        Assert.Equal(new Vector2(540, 960), (began[0].Position + began[1].Position) / 2);
        Assert.Equal(DesktopInputMapper.ParallelSpread, Vector2.Distance(began[0].Position, began[1].Position), 3);

        // Shift released mid-drag: the gesture keeps going until its button lifts.
        var moved = Step(Mouse(260, 480, left, right, shift: false)).Touches;
        // Ten pixels left and twenty up give (-20, 40) for both fingers, so their distance stays
        // the same.
        Assert.All(moved, t => Assert.Equal((TouchPhase.Moved, new Vector2(-20, 40)), (t.Phase, t.DeltaPosition)));

        var ended = Step(Mouse(260, 480)).Touches;
        Assert.Equal(2, ended.Count);
        Assert.All(ended, t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Fact]
    public void Control_drag_is_a_pinch_mirrored_about_the_press_point()
    {
        var began = Step(Mouse(270, 500, left: true, control: true)).Touches;
        Assert.Equal(DesktopInputMapper.PinchDistance, Vector2.Distance(began[0].Position, began[1].Position), 3);

        var spread = Step(Mouse(290, 500, left: true, control: true)).Touches;
        // The mouse moved 20 pixels, or 40 units, right of the press. One finger follows it and
        // the other mirrors it, so the distance grows by 80.
        Assert.Equal(new Vector2(-40, 0), spread[0].DeltaPosition);
        Assert.Equal(new Vector2(40, 0), spread[1].DeltaPosition);

        // Dragging far back never lets the fingers cross.
        var closed = Step(Mouse(0, 500, left: true, control: true)).Touches;
        // The pointer is now 270 pixels left of the press, 540 units for each finger. The signed x
        // difference is compared, because a plain distance would be positive for crossed fingers
        // too.
        Assert.True(closed[1].Position.X - closed[0].Position.X >= DesktopInputMapper.MinPinchDistance - 0.01f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void The_wheel_pinches_over_a_few_frames_and_lets_go_without_a_click(float notches, bool spreads)
    {
        var frames = new List<IReadOnlyList<Touch>> { Step(Mouse(270, 500) with { Wheel = notches }).Touches.ToArray() };
        // Only the first frame has wheel input; the mapper plays out the rest of the pinch by
        // itself. The limit of 60 frames keeps a gesture that never ends from hanging the test.
        for (var i = 0; i < 60 && frames[^1].All(t => t.Phase != TouchPhase.Canceled); i++) frames.Add(Step(Mouse(270, 500)).Touches.ToArray());

        Assert.All(frames[0], t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.All(frames[^1], t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        // An Ended finger could be taken for a tap on whatever lies under the mouse, so the
        // gesture must finish as Canceled only.
        Assert.DoesNotContain(frames, f => f.Any(t => t.Phase == TouchPhase.Ended));
        var distances = frames.Select(f => Vector2.Distance(f[0].Position, f[1].Position)).ToArray();
        // One notch forward widens the pinch by WheelPinchPerNotch and one back narrows it by as
        // much; the canceled frame still shows the final distance.
        Assert.Equal(DesktopInputMapper.PinchDistance + notches * DesktopInputMapper.WheelPinchPerNotch, distances[^1], 2);
        Assert.True(frames.Count(f => f[0].Phase == TouchPhase.Moved) >= 3, "the pinch should take several frames to read as moving fingers");
        // The distance may pause but must not turn back, or the zoom would wobble during a single
        // notch.
        for (var i = 1; i < distances.Length; i++)
            Assert.True(spreads ? distances[i] >= distances[i - 1] : distances[i] <= distances[i - 1]);
        // The fingers move in opposite directions, as a pinch does.
        var moving = frames.First(f => f[0].Phase == TouchPhase.Moved);
        // A negative dot product means that the two movements point away from each other's
        // direction.
        Assert.True(Vector2.Dot(moving[0].DeltaPosition, moving[1].DeltaPosition) < 0);
    }

    [Fact]
    public void The_wheel_over_a_scroll_view_only_scrolls()
    {
        var s = Step(Mouse(270, 500) with { Wheel = 2, WheelScrollsHere = true });
        Assert.Empty(s.Touches);
        Assert.Equal(2, s.Wheel);
        // The next frame is checked as well, as a pinch queued by the wheel would show up only
        // over later frames.
        Assert.Empty(Step(Mouse(270, 500)).Touches);
    }

    [Fact]
    public void Keys_and_typed_text_pass_through_and_letters_count_only_with_control()
    {
        var plain = Step(Idle with { Pressed = [Key.V, Key.Backspace, Key.Escape], Held = [Key.V, Key.Backspace, Key.Escape], Typed = "v刀" });
        // V is dropped from the keys without Control but still arrives as typed text. Order sorts
        // by the enum's values, so the check does not depend on the order in which the mapper
        // reports keys.
        Assert.Equal([Key.Escape, Key.Backspace], plain.KeysDown.Order());
        Assert.Equal("v刀", plain.TypedText);

        var paste = Step(Idle with { Control = true, Pressed = [Key.V], Held = [Key.V] });
        Assert.Equal([Key.V], paste.KeysDown);
        Assert.True(paste.Control);
        Assert.Equal("", paste.TypedText); // pasting is the input field's business, not the keyboard's
    }

    [Fact]
    public void Arrow_keys_tilt_gravity_and_q_e_twist_about_the_long_axis()
    {
        // With no tilt the device lies flat on its back, so gravity points along -z.
        Assert.Equal(new Vector3(0, 0, -1), Step(Idle).Gravity);

        InputState s = null!;
        // Tilt builds up with the time a key is held: 30 frames are half a second.
        for (var i = 0; i < 30; i++) s = Step(Idle with { Held = [Key.Right] });
        Assert.True(s.Gravity.X > 0.6f && s.Gravity.Y == 0 && s.Gravity.Z < 0, $"gravity {s.Gravity}");
        Assert.Equal(1f, s.Gravity.Length(), 4);
        Assert.Equal(s.Gravity, Step(Idle).Gravity); // the tilt stays when the key is let go
        AssertMotionAgrees(s);

        for (var i = 0; i < 20; i++) s = Step(Idle with { Held = [Key.Up] });
        // Tilting on the second axis must keep the sideways tilt from before, so both components
        // are checked.
        Assert.True(s.Gravity.Y > 0.3f && s.Gravity.X > 0.3f, $"gravity {s.Gravity}");
        AssertMotionAgrees(s);

        // 200 frames are over three seconds. Without a stop the angle would run past upright and y
        // would leave -1 again.
        for (var i = 0; i < 200; i++) s = Step(Idle with { Held = [Key.Down] });
        Assert.Equal(-1f, s.Gravity.Y, 3); // upright at most, never past it

        // The twist is a rate and not a stored angle: it lasts only while the key is held and
        // drops to zero on release, unlike the tilt.
        Assert.Equal(new Vector3(0, DesktopInputMapper.TwistRate, 0), Step(Idle with { Held = [Key.E] }).RotationRate);
        Assert.Equal(new Vector3(0, -DesktopInputMapper.TwistRate, 0), Step(Idle with { Held = [Key.Q] }).RotationRate);
        Assert.Equal(Vector3.Zero, Step(Idle).RotationRate);
    }

    // A device at rest feels only gravity, and its attitude turns the world's down into that gravity.
    private static void AssertMotionAgrees(InputState s)
    {
        Assert.Equal(s.Gravity, s.Acceleration);
        // Attitude rotates from the device's axes to the world's, so its inverse is needed to
        // bring the world's down into the device's axes.
        var down = Vector3.Transform(new Vector3(0, 0, -1), Quaternion.Inverse(s.Attitude));
        Assert.True(Vector3.Distance(down, s.Gravity) < 1e-4f, $"attitude gives {down}, gravity is {s.Gravity}");
    }

    [Fact]
    public void Touchscreen_fingers_pass_straight_through_and_the_mouse_waits()
    {
        // The left button is down in the same frame, yet only the touchscreen's finger is
        // reported. The system's id 57 becomes finger 0.
        var one = Step(Mouse(10, 10, left: true) with { TouchPoints = [(57, new Vector2(270, 500))] }).Touches;
        Assert.Equal(new Touch(0, new Vector2(540, 960), Vector2.Zero, TouchPhase.Began, 1), Assert.Single(one));

        var two = Step(Idle with { TouchPoints = [(57, new Vector2(270, 510)), (91, new Vector2(100, 100))] }).Touches;
        Assert.Equal([(0, TouchPhase.Moved), (1, TouchPhase.Began)], two.Select(t => (t.FingerId, t.Phase)));
        // Ten pixels down the window are 20 units down the canvas, hence the negative y.
        Assert.Equal(new Vector2(0, -20), two[0].DeltaPosition);

        var lifted = Step(Idle with { TouchPoints = [(91, new Vector2(100, 100))] }).Touches;
        // A finger counts as lifted when its id is missing from the list. The other one keeps
        // number 1 and does not move up to 0.
        Assert.Equal([(1, TouchPhase.Stationary), (0, TouchPhase.Ended)], lifted.Select(t => (t.FingerId, t.Phase)));

        // A new finger takes the lowest free number.
        var again = Step(Idle with { TouchPoints = [(91, new Vector2(100, 100)), (12, new Vector2(5, 5))] }).Touches;
        Assert.Contains(again, t => t is { FingerId: 0, Phase: TouchPhase.Began });
    }
}
