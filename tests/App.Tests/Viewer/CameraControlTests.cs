/*
 * Checks how touches become movement: t along the blade, sideways pan, height, turning the sword
 * over, UI toggles and the light. Typically a test opens a CameraControl through CameraPathRig,
 * feeds it touch frames with Fingers, and reads the path object, the camera or what FreeModeProbe
 * recorded. The helpers convert pixels to world units and to t, so expected values follow from the
 * camera and the parsed path file. State carries over between gestures in a test, so rests are put
 * in where coasting or a time limit has to run out first.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>Free mode's camera over the built sword, driven by fingers in the headless host.</summary>
public class CameraControlTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static float Height(CameraControl c) => c.ReturnCamerapass()!.Transform.Position.Y;
    private static float PathX(CameraControl c) => c.ReturnCamerapass()!.Transform.Position.X;

    /// <summary>
    /// Parses the path file for itself, so the limits and start values expected by the tests come
    /// from the built data and need no change when that data does.
    /// </summary>
    private static DATA BuiltPath(CameraPathRig rig, int asset = CameraPathRig.Sword) =>
        DATA_SET.Parse(rig.Content.Load<TextAsset>(DATA_SET.Address(asset))!.Text)!.CP;

    /// <summary>World units per pixel on the blade's plane, seen from the camera's height.</summary>
    private static float Filter(CameraControl c, Camera cam) =>
        2 * Height(c) * MathF.Tan(cam.FieldOfView * MathF.PI / 360) * cam.Aspect / Screen.Width;

    /// <summary>
    /// Adds the distances of both ends from z = 0, which is the path's length when they lie on
    /// opposite sides: ends at 0.3 and -0.4 give 0.7. Dividing a world distance by it gives a
    /// change in t.
    /// </summary>
    private static float PathLength(CameraControl c) => MathF.Abs(c.camerapass_top!.Position.Z) + MathF.Abs(c.camerapass_bottom!.Position.Z);

    /// <summary>Where the blade point the camera follows is, in fractions of the viewport.</summary>
    private static Vector2 BladeOnScreen(CameraControl c, FreeModeProbe free, Camera cam)
    {
        var p = cam.WorldToScreenPoint(free.ReturnSwordLinePoint(c.ReturnT()));
        return new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
    }

    [Fact]
    public void The_path_arrives_puts_the_camera_at_its_start_and_leaves_nobody_busy()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open();
        var file = BuiltPath(rig);
        Assert.True(control.IsLoaded);
        Assert.False(Indicator.Actived, "the busy count is not back to zero");
        Assert.Equal(file.T_init, control.ReturnT());
        Assert.Equal(file.Init, Height(control), 5);
        // The camera must sit on the curve through the three path points at T_init, so the point
        // is worked out from their current positions.
        var expected = CameraControl.GetPoint(control.camerapass_top!.Position, control.camerapass_middle!.Position, control.camerapass_bottom!.Position, file.T_init);
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 1e-5f);
        // Top is an offset from the path object, which starts at height Init above the origin,
        // hence the sum.
        Assert.Equal(new Vector3(0, file.Init, 0) + file.Top, control.camerapass_top.Position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), rig.Camera.Transform.LocalRotation);   // never turned

        // Switching the controller off must also remove the objects it created for the path; the
        // step gives that a frame to take effect.
        control.GameObject.SetActive(false);
        rig.Host.Step();
        Assert.Null(rig.Host.TryFind("CameraPass"));
        Assert.Null(rig.Host.TryFind("Canvas_worldspace"));
        Assert.False(control.IsLoaded);
    }

    [Theory]
    [InlineData(CameraPathRig.NoPath)]
    [InlineData(CameraPathRig.BrokenPath)]
    public void Without_a_readable_path_the_controller_says_so_moves_nothing_and_stops_its_spinner(int asset)
    {
        using var rig = new CameraPathRig();
        // Taken before the controller opens, so a move made while the load fails would show as
        // well.
        var before = rig.Camera.Transform.Position;
        var (control, free) = rig.Open(asset);
        Assert.True(control.PathMissing);
        Assert.False(control.IsLoaded);
        Assert.False(Indicator.Actived, "the busy count is not back to zero");
        // A swipe this long and quick would pan or turn the sword over if a path were loaded, so
        // an unchanged camera and zero flips show that input is ignored.
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(300, 0), 0.1f);
        Assert.Equal(before, rig.Camera.Transform.Position);
        Assert.Equal(0, free.Flips);
    }

    [Fact]
    public void A_path_that_arrives_after_the_controller_was_switched_off_is_ignored_and_the_count_stays_balanced()
    {
        using var rig = new CameraPathRig();
        var bundle = "/asset-bundle/Android/bundles/components_1001.bundle";
        // Holds back the bundle's reply so that the object can be destroyed while its path is
        // still loading; SetResult on the gate lets the reply through.
        var gate = rig.Content.Peer.Hold(bundle, File.ReadAllBytes(CameraPathRig.BuiltBundle("components_1001.bundle")));
        var o = new GameObject("FreeMode");
        o.AddComponent<FreeModeProbe>();
        var control = o.AddComponent<CameraControl>();
        rig.Host.Step(3);
        // Proves that the load is under way before the object goes; otherwise the test would never
        // reach the late arrival.
        Assert.True(Indicator.Actived);
        GameObject.Destroy(o);
        rig.Host.Step();
        gate.SetResult();
        rig.Content.StepUntil(() => !Indicator.Actived, "the held path arriving");
        rig.Host.Step(3);
        Assert.False(control.IsLoaded);
        Assert.Null(rig.Host.TryFind("CameraPass"));
    }

    [Fact]
    public void A_vertical_swipe_moves_along_the_path_and_coasts_on_slowing_by_a_tenth_a_frame_until_a_new_touch()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // Taken once, since nothing here changes the camera's height and the scale depends on it.
        var filter = Filter(control, rig.Camera);
        var length = PathLength(control);

        // Resting before lifting leaves no speed behind.
        var t0 = control.ReturnT();
        fingers.Swipe(Centre, Centre + new Vector2(0, 240), 1 / 6f, lift: false);
        // Pixels times filter is the distance on the blade's plane, and dividing by the path's
        // length turns it into t.
        Assert.Equal(t0 + 240 * filter / length, control.ReturnT(), 4);
        // The still frames replace the last moving ones in the speed measurement, so lifting
        // leaves nothing to coast on.
        fingers.Hold(Centre + new Vector2(0, 240), 0.2f);
        fingers.Lift(Centre + new Vector2(0, 240));
        var rested = control.ReturnT();
        fingers.Rest(0.5f);
        Assert.Equal(rested, control.ReturnT());

        // Lifted while moving: the speed is the last two frames' travel over the screen height.
        fingers.Swipe(Centre, Centre + new Vector2(0, 300), 1 / 6f);
        var steps = new List<float>();
        var last = control.ReturnT();
        for (var i = 0; i < 120; i++)
        {
            rig.Host.Step();
            steps.Add(control.ReturnT() - last);
            last = control.ReturnT();
        }
        // At 60 frames a second, 1/6 s is 10 frames of 30 pixels each. Two of them make 60 pixels,
        // divided by the screen height.
        var speed = 2 * 300 / 10f / Screen.Height;
        Assert.Equal(speed * filter * 10, steps[0], 7);
        // Further on the steps are too small beside t for a float to show their ratio.
        for (var i = 1; i < 10; i++) Assert.Equal(0.9f, steps[i] / steps[i - 1], 2);
        // Finds the last frame that still moved t, where the coasting ended.
        var moving = steps.FindLastIndex(s => s != 0);
        Assert.InRange(moving, 5, 100);
        var lastSpeed = steps[moving] / (filter * 10);
        // Dividing the step by filter times 10 gives back the speed. Coasting ends when the speed
        // would fall below 0.001, so the last step is at or above that and the next would be under
        // it. On a screen 1920 pixels high the start is 0.03125, and 33 cuts of a tenth bring it
        // below the limit.
        Assert.True(lastSpeed >= 0.001f && lastSpeed * 0.9f < 0.001f, $"it stopped at speed {lastSpeed}");

        // A new touch stops the coasting at once.
        fingers.Swipe(Centre, Centre + new Vector2(0, 300), 1 / 6f);
        // The swipe above was lifted while moving, so it is coasting when this touch lands; t must
        // then stay put for as long as the finger rests.
        fingers.Frame([new Touch(0, Centre, Vector2.Zero, TouchPhase.Began)], Centre);
        var held = control.ReturnT();
        fingers.Hold(Centre, 0.2f);
        Assert.Equal(held, control.ReturnT());
    }

    /// <summary>
    /// The turning cases show that direction does not matter and that 60 pixels in 0.2 s is enough.
    /// Each failing case breaks one condition: 45 pixels is too short, 0.4 s too slow, and 80 up
    /// against 60 across is not sideways.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, 0.1f, true)]
    [InlineData(-60f, 20f, 0.2f, true)]
    [InlineData(45f, 0f, 0.1f, false)]      // too short
    [InlineData(120f, 0f, 0.4f, false)]     // too slow
    [InlineData(60f, 80f, 0.1f, false)]     // more up than sideways
    public void A_quick_sideways_flick_turns_the_sword_over(float dx, float dy, float seconds, bool flips)
    {
        using var rig = new CameraPathRig();
        var (control, free) = rig.Open();
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(dx, dy), seconds);
        Assert.Equal(flips ? 1 : 0, free.Flips);
    }

    [Fact]
    public void Outside_free_mode_a_flick_only_pans_and_swipes_move_the_path_object_the_camera_sits_on()
    {
        using var rig = new CameraPathRig();
        rig.Camera.Transform.Position = new Vector3(0.1f, 0.4f, 0.2f);
        var (control, _) = rig.Open(freeMode: false);
        // Without free mode the path object starts where the camera already is, not at the
        // position given in the path file.
        Assert.Equal(new Vector3(0.1f, 0.4f, 0.2f), control.ReturnCamerapass()!.Transform.Position);
        var filter = Filter(control, rig.Camera);
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(120, 90), 0.1f);
        // Sideways pixels go to X and upward pixels to Z, both at the same scale, while the height
        // stays at 0.4.
        Assert.True(Vector3.Distance(new Vector3(0.1f + 120 * filter, 0.4f, 0.2f + 90 * filter), rig.Camera.Transform.Position) < 1e-5f,
            $"the camera is at {rig.Camera.Transform.Position}");
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_neither_moves_nor_flicks_nor_double_taps()
    {
        using var rig = new CameraPathRig();
        var canvas = new GameObject("Canvas_test", ui: true);
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button_probe", ui: true);
        button.Transform.SetParent(canvas.Transform);
        var rect = button.RectTransform!;
        // With anchors and pivot at zero, AnchoredPosition is the button's corner. It spans 340 to
        // 740 across and 860 to 1060 up, so Centre (540, 960) lies in its middle.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(340, 860);
        rect.SizeDelta = new Vector2(400, 200);
        button.AddComponent<Image>();
        var (control, free) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // Longer than the one-second wait between UI toggles, so a missing toggle below is due to
        // the button and not to that wait.
        fingers.Rest(1.1f);
        var (t, x) = (control.ReturnT(), PathX(control));
        fingers.Swipe(Centre, Centre + new Vector2(150, 0), 0.1f);
        fingers.Swipe(Centre, Centre + new Vector2(0, 200), 0.3f);
        fingers.Tap(Centre);
        fingers.Tap(Centre, taps: 2);
        Assert.Equal((0, 0, t, x), (free.Flips, free.UiToggles, control.ReturnT(), PathX(control)));

        // The counter-check: the same flick 500 pixels lower misses the button and turns the sword
        // over, so the zeros above come from the button.
        fingers.Swipe(Centre + new Vector2(0, -500), Centre + new Vector2(150, -500), 0.1f);
        Assert.Equal(1, free.Flips);
    }

    [Fact]
    public void Early_in_a_touch_a_sideways_move_faster_than_5000_pixels_a_second_pans_nothing()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open();
        var fingers = new Fingers(rig.Host);
        var filter = Filter(control, rig.Camera);
        var x0 = PathX(control);

        // 200 pixels in two frames of 1/60 s is 100 a frame, or 6000 a second, above the limit.
        fingers.Swipe(Centre, Centre + new Vector2(200, 0), 2 / 60f, lift: false);     // 6000 px/s
        Assert.Equal(x0, PathX(control));
        fingers.Hold(Centre + new Vector2(200, 0), 0.3f);     // and no flick
        fingers.Lift(Centre + new Vector2(200, 0));

        fingers.Swipe(Centre, Centre + new Vector2(200, 0), 0.2f, lift: false);         // 1000 px/s
        // The pan may differ from 200 pixels' worth by 0.2 per cent.
        Assert.Equal(200 * filter, PathX(control) - x0, 200 * filter * 0.002f);
        // After the flick time even a fast move pans.
        fingers.Hold(Centre + new Vector2(200, 0), 0.1f);
        var x1 = PathX(control);
        // 100 pixels back in a single frame is again 6000 a second, but the touch is now about 0.3
        // s old, so the early limit no longer applies.
        fingers.Frame([new Touch(0, Centre + new Vector2(100, 0), new Vector2(-100, 0), TouchPhase.Moved)], Centre + new Vector2(100, 0));
        Assert.True(PathX(control) < x1, "a fast move after the flick time did not pan");
    }

    [Fact]
    public void A_double_tap_toggles_the_ui_once_a_second_at_most()
    {
        using var rig = new CameraPathRig();
        var (_, free) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // A double tap reaches the controller as two taps, the second carrying a tap count of 2.
        void DoubleTap()
        {
            fingers.Tap(Centre);
            fingers.Tap(Centre, taps: 2);
        }
        fingers.Rest(1.1f);
        DoubleTap();
        Assert.Equal(1, free.UiToggles);
        fingers.Rest(0.5f);
        DoubleTap();
        Assert.Equal(1, free.UiToggles);
        // 0.5 s plus 0.6 s is 1.1 s since the toggle that counted, but only 0.6 s since the
        // ignored one. The third double tap therefore works only if the wait runs from the last
        // accepted toggle.
        fingers.Rest(0.6f);      // the ignored one did not restart the wait
        DoubleTap();
        Assert.Equal(2, free.UiToggles);
    }

    [Fact]
    public void A_pinch_raises_and_lowers_the_path_within_its_limits()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open();
        var file = BuiltPath(rig);
        var fingers = new Fingers(rig.Host);
        var heights = new List<float>();
        // Records the height at every drawn frame, so passing a limit for one frame is caught even
        // if the next frame corrects it.
        rig.Content.Runtime.FrameDrawn += () => heights.Add(Height(control));

        // Spreading the fingers from 200 to 900 pixels apart lowers the path. Four rounds are more
        // than it needs, so it must rest exactly on Near_limit.
        for (var i = 0; i < 4; i++)
            fingers.TwoFingers(Centre - new Vector2(100, 0), Centre - new Vector2(450, 0), Centre + new Vector2(100, 0), Centre + new Vector2(450, 0), 0.3f);
        Assert.Equal(file.Near_limit, heights.Min(), 5);
        Assert.Equal(file.Near_limit, Height(control), 5);

        // Closing from 900 to 120 pixels raises it again. The starting height Init is also the
        // upper limit.
        for (var i = 0; i < 6; i++)
            fingers.TwoFingers(Centre - new Vector2(450, 0), Centre - new Vector2(60, 0), Centre + new Vector2(450, 0), Centre + new Vector2(60, 0), 0.3f);
        Assert.Equal(file.Init, heights.Max(), 5);
        Assert.Equal(file.Init, Height(control), 5);
        Assert.True(heights.Min() >= file.Near_limit - 1e-5f);
    }

    [Fact]
    public void Limits_the_wrong_way_round_bound_the_pinch_without_failing_and_a_flat_path_does_not_move()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open(CameraPathRig.ReversedLimits);
        var fingers = new Fingers(rig.Host);
        fingers.TwoFingers(Centre - new Vector2(100, 0), Centre - new Vector2(450, 0), Centre + new Vector2(100, 0), Centre + new Vector2(450, 0), 0.3f);
        // The two limits must work as a range whichever comes first, here 0.05 to 0.3, with a
        // little slack for float rounding.
        Assert.InRange(Height(control), 0.05f - 1e-5f, 0.3f + 1e-5f);
        fingers.TwoFingers(Centre - new Vector2(450, 0), Centre - new Vector2(60, 0), Centre + new Vector2(450, 0), Centre + new Vector2(60, 0), 0.3f);
        Assert.InRange(Height(control), 0.05f - 1e-5f, 0.3f + 1e-5f);
        // Removes the first controller before another opens in the same rig, so that only one
        // answers the touches that follow.
        GameObject.Destroy(control.GameObject);
        rig.Host.Step();

        var (flat, _) = rig.Open(CameraPathRig.FlatPath);
        fingers.Swipe(Centre, Centre + new Vector2(0, 300), 0.2f);
        Assert.Equal(0.5f, flat.ReturnT());
        var p = rig.Camera.Transform.Position;
        // A division by a path length of zero would give NaN or infinity, which an unchanged t
        // alone would not rule out for the camera's position.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the camera went to {p}");
    }

    [Fact]
    public void Two_fingers_moving_together_steer_the_light_and_a_still_finger_locks_it_after_ten_frames()
    {
        using var rig = new CameraPathRig();
        var (control, free) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // Both fingers travel 300 pixels up and stay 160 apart, so there is no change of distance
        // to read as a pinch.
        fingers.TwoFingers(Centre - new Vector2(80, 0), Centre + new Vector2(-80, 300), Centre + new Vector2(80, 0), Centre + new Vector2(80, 300), 0.3f);
        Assert.NotEmpty(free.LightMoves);
        // One gesture may announce only a single start, and the next check requires it to be the
        // first event.
        Assert.Single(free.LightMoves, m => m.Start);
        Assert.True(free.LightMoves[0].Start);
        Assert.All(free.LightMoves, m => Assert.Equal(Height(control), m.Depth, 5));
        Assert.Equal(CameraControl.OperationType.SWIPE2, control.Operation);

        free.LightMoves.Clear();
        fingers.Rest(0.2f);
        var a = Centre - new Vector2(100, 0);
        var still = Centre + new Vector2(100, 0);
        // One finger will move while the other rests. Both land in the same frame, which already
        // counts as the first still frame for the resting one.
        fingers.Frame([new Touch(0, a, Vector2.Zero, TouchPhase.Began), new Touch(1, still, Vector2.Zero, TouchPhase.Began)], a);
        // The landing frame is the first of the still ones.
        for (var i = 1; i <= 10; i++)
        {
            var p = a + new Vector2(0, 12 * i);
            fingers.Frame([new Touch(0, p, new Vector2(0, 12), TouchPhase.Moved), new Touch(1, still, Vector2.Zero, TouchPhase.Stationary)], p);
            // At i = 9 the second finger has been still for ten frames, counting the landing, and
            // nothing may have been sent. The next frame is the eleventh and brings the start
            // event.
            if (i == 9) Assert.Empty(free.LightMoves);
        }
        Assert.True(free.LightMoves is [{ Start: true }], "the light swipe did not lock on the eleventh frame");
    }

    [Fact]
    public void The_finger_left_of_a_pinch_swipes_only_from_its_fourth_frame()
    {
        using var rig = new CameraPathRig();
        var (control, _) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // The fingers stay down so that the next frame can lift only the second one, leaving the
        // first on the screen as after a real pinch.
        fingers.TwoFingers(Centre - new Vector2(100, 0), Centre - new Vector2(300, 0), Centre + new Vector2(100, 0), Centre + new Vector2(300, 0), 0.3f, lift: false);
        var left = Centre - new Vector2(300, 0);
        fingers.Frame([new Touch(0, left, Vector2.Zero, TouchPhase.Stationary), new Touch(1, Centre + new Vector2(300, 0), Vector2.Zero, TouchPhase.Ended)], left);
        var ts = new List<float>();
        for (var i = 1; i <= 5; i++)
        {
            var p = left + new Vector2(0, 20 * i);
            fingers.Frame([new Touch(0, p, new Vector2(0, 20), TouchPhase.Moved)], p);
            ts.Add(control.ReturnT());
        }
        // Frames one to three of the remaining finger must not move t, although it travels 20
        // pixels in each; from the fourth on t grows with every frame.
        Assert.Equal(ts[0], ts[2]);
        Assert.True(ts[3] > ts[2] && ts[4] > ts[3], $"t went {string.Join(", ", ts)}");
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, -1)]
    public void At_either_end_of_the_path_a_pan_stops_before_the_blade_leaves_the_view(float end, int side)
    {
        using var rig = new CameraPathRig();
        var (control, free) = rig.Open();
        var fingers = new Fingers(rig.Host);
        // Moving up raises t and moving down lowers it, so the end at 0 needs downward swipes.
        var dy = end == 0 ? -900 : 900;
        // Repeats until t equals the end exactly, which is possible because t is held at its ends.
        // Eight swipes is the cap, and the check below fails if they were not enough.
        for (var i = 0; i < 8 && control.ReturnT() != end; i++) fingers.Swipe(Centre - new Vector2(0, dy / 2f), Centre + new Vector2(0, dy / 2f), 0.5f);
        fingers.Rest(1f);
        Assert.Equal(end, control.ReturnT());

        var seen = new List<Vector2>();
        rig.Content.Runtime.FrameDrawn += () => seen.Add(BladeOnScreen(control, free, rig.Camera));
        var x0 = PathX(control);
        // 900 pixels over a whole second is too slow for a flick, so it only pans. Two of them
        // push well past the point where the pan has to stop.
        fingers.Swipe(Centre - new Vector2(side * 450, 0), Centre + new Vector2(side * 450, 0), 1f);
        fingers.Swipe(Centre - new Vector2(side * 450, 0), Centre + new Vector2(side * 450, 0), 1f);
        Assert.All(seen, v => Assert.True(v.X >= 0.1f && v.X < 1 && v.Y >= 0.1f && v.Y < 1, $"the blade point went to {v}"));
        Assert.True(MathF.Sign(PathX(control) - x0) == side, "the path did not pan at all");
        var edge = BladeOnScreen(control, free, rig.Camera).X;
        // Guards against a limit that is too strict: panning right brings the blade point close to
        // the left edge, panning left close to the right edge.
        Assert.True(side > 0 ? edge < 0.2f : edge > 0.85f, $"the pan stopped early, with the blade at {edge}");
    }

    [Fact]
    public void When_the_blade_is_never_in_view_the_path_stays_where_it_started_not_at_the_origin()
    {
        using var rig = new CameraPathRig();
        // Five units to the side puts the blade outside the view, so no pan can keep it visible.
        // The path must then hold its start position.
        var (control, _) = rig.Open(bladeOffset: new Vector3(5, 0, 0));
        var start = new Vector3(0, BuiltPath(rig).Init, 0);
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(200, 0), 0.4f);
        Assert.Equal(start, control.ReturnCamerapass()!.Transform.Position);
        Assert.Equal(BuiltPath(rig).Init, rig.Camera.Transform.Position.Y, 5);
    }

    [Fact]
    public void Every_gesture_gives_the_same_path_at_30_60_and_144_frames_a_second()
    {
        var results = new List<float[]>();
        foreach (var rate in new[] { 30f, 60f, 144f })
        {
            using var rig = new CameraPathRig();
            // The clock's step is the length of a frame, so this sets the frame rate before the
            // controller opens.
            rig.Host.Clock.Step = 1 / rate;
            var (control, free) = rig.Open();
            var fingers = new Fingers(rig.Host);
            var record = new List<float>();
            // Adds three values each time, and the flick count is added once at the very end;
            // AssertClose relies on this layout.
            void Note() => record.AddRange([control.ReturnT(), PathX(control), Height(control)]);

            // Fingers land and settle before they move, as a hand does; a flick is quick from the start.
            const float settle = 1 / 6f;
            fingers.Rest(0.5f);
            fingers.Swipe(Centre, Centre + new Vector2(0, 360), 0.25f, lift: false, settle: settle);
            Note();
            fingers.Swipe(Centre, Centre + new Vector2(0, -480), 0.2f, settle: settle);      // lifted moving: it coasts
            Note();
            fingers.Rest(0.1f);
            Note();
            fingers.Rest(1f);
            Note();
            fingers.Swipe(Centre, Centre + new Vector2(260, -30), 0.5f, settle: settle);      // a slow pan
            Note();
            // Two fingers that rest together lock as a light swipe, so a pinch moves at once.
            fingers.TwoFingers(Centre - new Vector2(120, 0), Centre - new Vector2(400, 0), Centre + new Vector2(120, 0), Centre + new Vector2(400, 0), 0.3f);
            Note();
            fingers.Rest(0.3f);
            fingers.Swipe(Centre, Centre + new Vector2(-150, 10), 0.1f);      // a flick
            record.Add(free.Flips);
            results.Add(record.ToArray());
        }
        var reference = results[1];
        // Without this check, three runs that all missed the flick would agree with each other and
        // pass.
        Assert.True(reference[^1] == 1f, $"the flick gave {reference[^1]} flips");
        // At half the rate every step is two of the reference rate's, so the paths agree to rounding.
        // Above it the camera's scale, which follows its height, is taken more often during a
        // pinch, which lowers the camera a little more (a few per cent of the pinch's travel).
        AssertClose(results[0], reference, 30, 1e-4f, 1e-4f);
        AssertClose(results[2], reference, 144, 1e-3f, 0.006f);
    }

    /// <summary>Compares noted (t, pan x, height) triples and the flick count; the tolerances are in t and in metres.</summary>
    private static void AssertClose(float[] other, float[] reference, int rate, float along, float metres)
    {
        Assert.Equal(reference.Length, other.Length);
        for (var i = 0; i < reference.Length; i++)
        {
            // The position in the triple picks the tolerance: t, then pan, then height. The flick
            // count must match exactly and is tested first, because six notes put it at index 18,
            // which is divisible by 3 and would otherwise get the tolerance for t.
            var tolerance = i == reference.Length - 1 ? 0 : i % 3 == 0 ? along : i % 3 == 1 ? 2e-4f : metres;
            Assert.True(MathF.Abs(other[i] - reference[i]) <= tolerance,
                $"value {i} is {other[i]} at {rate} frames a second against {reference[i]} at 60");
        }
    }
}
