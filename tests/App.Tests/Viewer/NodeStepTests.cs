/*
 * Plays short tours written for each case and follows them frame by frame. Each test first calls
 * rig.Open for a live viewing, because Run starts its own steps inside it. The tests then advance
 * the host and read the camera's position and Node.Current. A step with a zone goes on by itself
 * once the camera is inside, but only when the step's own move has ended; on the last step this
 * ends the tour in free mode.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.NaviMode;
using static KagemiApp.Tests.Viewer.TourFixture;

namespace KagemiApp.Tests.Viewer;

/// <summary>The steps of a tour in a real viewing, from node files written for the case: moves, easing, backgrounds and zones.</summary>
public class NodeStepTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public void A_move_runs_straight_and_evenly_for_its_seconds_at_any_frame_rate_and_an_overshooting_curve_stops_at_its_target(int fps)
    {
        using var rig = new TourRig();
        rig.Open();
        // Set before Run, so that the whole move is timed with this frame length: two seconds are
        // 120 frames at 60 and 48 at 24.
        rig.Host.Clock.Step = 1f / fps;
        var camera = InGame.CurrentCamera!.Transform;
        var start = camera.Position;
        var target = new Vector3(0.02f, 0.9f, 0.35f);
        var nodes = Run(
            Step(1, "0.02,0.9,0.35", "90,0,0", model: "0,0,-180", duration: 2, easing: 0, text: "一"),
            Step(2, "0.02,0.5,0.6", "70,0,0", model: "0,0,0", duration: 1, easing: (int)Easing.Type.BackOut, text: "二"));
        Assert.False(rig.WindowB.ActiveSelf);

        var frames = 0;
        // The limit of ten seconds' worth of frames keeps a move that never completes from hanging
        // the test; the frame count below then fails.
        while (!nodes[0].Transition!.IsComplete && frames < 10 * fps)
        {
            rig.Host.Step(1);
            frames++;
            // −180° about the length is the sword turned over: the back set shows from the first frame.
            Assert.True(InGame.BackgroundBack!.ActiveSelf && InGame.TouchLightBaseBack!.ActiveSelf);
            Assert.False(InGame.BackgroundFront!.ActiveSelf || InGame.TouchLightBaseFront!.ActiveSelf);
            // The travelled way projected on the whole route: 0 at the start, 1 at the target.
            // What remains beside the line is measured separately as off.
            var along = Vector3.Dot(camera.Position - start, target - start) / (target - start).LengthSquared();
            var off = Vector3.Distance(camera.Position, start + (target - start) * along);
            Assert.True(off < 1e-5f, $"frame {frames}: {off} off the straight line");
            // With linear easing the share of the way equals the share of the time: at 60 frames a
            // second, frame 30 is 30 / 120 = 0.25 of the way.
            Assert.True(MathF.Abs(MathF.Min(1, frames / (2f * fps)) - along) < 1e-4f, $"frame {frames}: {along} of the way");
            if (!nodes[0].Transition!.IsComplete) Assert.False(rig.WindowB.ActiveSelf || rig.PictureShown, $"frame {frames}: the window came before the move ended");
        }
        Assert.Equal(2 * fps, frames);
        // Compared without tolerance: a finished move leaves the camera on the target itself, not
        // on a rounded value near it.
        Assert.Equal(target, camera.Position);
        Assert.True(Quaternion.Dot(QuaternionMath.FromEulerDegrees(new Vector3(90, 0, 0)), camera.Rotation) > 0.999999f);
        Assert.True(rig.WindowB.ActiveSelf);

        rig.Tap(rig.Next);
        Assert.Same(nodes[1], Node.Current);
        var second = new Vector3(0.02f, 0.5f, 0.6f);
        var from = camera.Position;
        var furthest = 0f;
        // Twice the move's one second is played, so the frames after its end are watched too.
        // BackOut by itself runs past 1 before settling, and the furthest share shows that the
        // camera does not follow it there.
        for (var i = 0; i < 2 * fps; i++)
        {
            rig.Host.Step(1);
            Assert.True(InGame.BackgroundFront!.ActiveSelf && !InGame.BackgroundBack!.ActiveSelf);
            furthest = MathF.Max(furthest, Vector3.Dot(camera.Position - from, second - from) / (second - from).LengthSquared());
        }
        Assert.True(furthest <= 1 + 1e-5f, $"the camera went {furthest} of the way");
        Assert.Equal(second, camera.Position);
    }

    /// <summary>
    /// Borders count as inside, so x = 0.1 with z = 0.5 goes on, while a ten-thousandth more on
    /// either axis does not. Height is not compared: the zone's y runs from 0 to 0, yet cameras at
    /// 0.9 and 0.2 are inside.
    /// </summary>
    [Theory]
    [InlineData("0.1,0.9,0.5", true)]
    [InlineData("-0.1,0.9,0.2", true)]
    [InlineData("0,0.2,0.3", true)]
    [InlineData("0.1001,0.9,0.3", false)]
    [InlineData("0,0.9,0.5001", false)]
    [InlineData("-0.1001,0.9,0.2", false)]
    public void A_camera_already_in_its_zone_borders_included_goes_on_at_the_first_frame_after_the_move(string at, bool inside)
    {
        using var rig = new TourRig();
        rig.Open();
        var nodes = Run(
            Step(1, at, "90,0,0", action: 1, min: "-0.1,0,0.2", max: "0.1,0,0.5", text: "一"),
            Step(2, "0,1,0", "90,0,0", text: "二"));
        // Starting the step does not leave it at once, even with the camera in the zone; that
        // takes a frame.
        Assert.Same(nodes[0], Node.Current);
        Assert.NotNull(nodes[0].Action!.Controller);
        rig.Host.Step(1);
        Assert.Same(inside ? nodes[1] : nodes[0], Node.Current);
        // Further frames must change nothing: step 2 stays when it was reached, and a camera just
        // outside does not slip through later.
        rig.Host.Step(5);
        Assert.Same(inside ? nodes[1] : nodes[0], Node.Current);
    }

    [Fact]
    public void A_step_run_again_by_previous_does_not_go_on_while_its_camera_crosses_its_zone_on_the_way_back()
    {
        using var rig = new TourRig();
        rig.Open();
        // Step 2 is behind the zone, step 1 in front of it: the way back from 2 to 1 runs through it.
        var nodes = Run(
            Step(1, "0,1,0.5", "90,0,0", duration: 1, action: 1, min: "-0.1,0,-0.1", max: "0.1,0,0.1", text: "一"),
            Step(2, "0,1,-0.5", "90,0,0", duration: 0.5f, text: "二"));
        // The spinner of the camera path's load takes taps until it goes.
        rig.Viewer.StepUntil(() => rig.WindowB.ActiveSelf && !Indicator.Actived, "step 1's window");
        rig.Tap(rig.Next);
        rig.Viewer.StepUntil(() => Node.Current == nodes[1] && rig.WindowB.ActiveSelf, "step 2's window");

        rig.Tap(rig.Prev);
        var crossed = false;
        // The loop has to outlast the one-second move back, as the window checked after it appears
        // only when the move has ended.
        for (var i = 0; i < 90; i++)
        {
            rig.Host.Step(1);
            crossed |= MathF.Abs(InGame.CurrentCamera!.Transform.Position.Z) < 0.1f;
            Assert.Same(nodes[0], Node.Current);
        }
        // Without this the test would also pass if the route missed the zone, and would prove
        // nothing about crossing it.
        Assert.True(crossed, "the camera never crossed the zone");
        Assert.True(rig.WindowB.ActiveSelf);
        Assert.Equal(Encyclopedia.Build("一"), rig.WindowBText.Value);
    }

    [Fact]
    public void A_steered_camera_reaching_the_zone_of_the_last_step_ends_the_tour_in_free_mode()
    {
        using var rig = new TourRig();
        rig.Open();
        // Ahead of the camera along the blade: a swipe down the screen carries it there.
        var nodes = Run(Step(1, "0,1,0", "90,0,0", action: 1, min: "-1,0,0.05", max: "1,0,1", text: "一"));
        var control = nodes[0].Action!.Controller!;
        // Swipes steer along the camera path, so they have to wait until the controller has loaded
        // it.
        rig.Viewer.StepUntil(() => control.IsLoaded, "the camera path");
        var centre = new Vector2(540, 700);
        var fingers = new Fingers(rig.Host);
        // Swipes are repeated because one may not reach the zone. The loop stops as soon as the
        // tour has ended, so no further swipe goes to free mode, and ten without success fail the
        // check below.
        for (var i = 0; i < 10 && Node.Current != null; i++) fingers.Swipe(centre, centre + new Vector2(0, 500), 0.4f);
        Assert.Null(Node.Current);
        Assert.Equal(InGame.Mode.Free, rig.Viewer.Loader.Mode);
        Assert.Equal([1], rig.LoggedSteps());
    }
}
