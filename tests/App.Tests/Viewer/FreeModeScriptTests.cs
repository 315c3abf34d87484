using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;
using Xunit.Abstractions;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// The recorded handling of free mode (swipe to the tip, flick back, double tap, pinch in, flip by
/// flick, flip by Q, the touch light swept across the hamon) replayed through the desktop input
/// mapping at two frame rates: after each gesture the camera's place on its path, the side shown
/// and the light are where the gesture put them, and the same at either rate.
/// </summary>
public class FreeModeScriptTests(ITestOutputHelper output)
{
    public const string SCRIPT = "free-gestures.input";
    /// <summary>The built swords' lowest camera height, metres.</summary>
    public const float NEAR_LIMIT = 0.05f;

    /// <summary>What a checkpoint looks at.</summary>
    public sealed record Pose(float T, bool Front, bool Hidden, float PathHeight, Vector3 Light, Vector3 LightFromBlade, Vector3 SwordUp)
    {
        public static Pose Now(FreeModeControl free)
        {
            var cc = free.Camera!;
            var light = InGame.TouchMoveLight!.Transform.Position;
            var blade = free.ReturnSwordLinePoint(cc.ReturnT());
            return new Pose(cc.ReturnT(), free.Frontback, free.HideUIState, cc.ReturnCamerapass()!.Transform.Position.Y,
                light, Vector3.Normalize(light - blade), Vector3.Transform(Vector3.UnitY, InGame.CurrentModel!.Transform.Rotation));
        }
    }

    /// <summary>What each gesture must leave, against the pose before it.</summary>
    /// <param name="live">In a real window a checkpoint is looked at some frames after its moment, so the carry-on after a lift may be over by then.</param>
    internal static void Expect(string check, Pose before, Pose after, bool live = false)
    {
        switch (check)
        {
            case "tip":
                Assert.True(after.T < 0.02f, $"the swipe left the camera at t = {after.T}, not at the tip");
                break;
            case "flick_lift":
                Assert.True(after.T > before.T, $"the push left the camera at t = {after.T}");
                break;
            case "flick_back":
                // Carried on by the flick's speed past where the finger let go.
                Assert.True(after.T > before.T + (live ? -1e-4f : 0.0005f), $"the flick's speed carried the camera from t = {before.T} only to {after.T}");
                break;
            case "double_tap":
                Assert.True(after.Hidden);
                Assert.Equal(before.T, after.T, 3);
                break;
            case "pinch_in":
                Assert.True(after.PathHeight < before.PathHeight - 0.01f && after.PathHeight >= NEAR_LIMIT - 1e-4f,
                    $"the pinch took the camera from {before.PathHeight} to {after.PathHeight} m");
                break;
            case "flip_flick":
                Assert.False(after.Front);
                Assert.True(after.SwordUp.Y < -0.99f, $"the sword's up is {after.SwordUp} after the flick");
                Assert.Equal(before.T, after.T, 3);
                break;
            case "flip_keys":
                Assert.True(after.Front);
                Assert.True(after.SwordUp.Y > 0.99f, $"the sword's up is {after.SwordUp} after the twist");
                break;
            case "light_start":
                // Two fingers far from the light: it jumps to just above them, at its own height.
                Assert.True(Vector3.Distance(after.Light, before.Light) > 0.02f, $"the light stayed at {after.Light}");
                Assert.Equal(before.Light.Y, after.Light.Y, 3);
                break;
            case "light_sweep":
                // The fingers went to the right of the screen; so did the light, across the blade.
                var moved = after.Light - before.Light;
                Assert.True(moved.X > 0.02f && MathF.Abs(moved.X) > MathF.Abs(moved.Z), $"the light moved by {moved}");
                Assert.Equal(before.T, after.T, 3);
                break;
            default:
                throw new InvalidOperationException($"No expectation for the checkpoint '{check}'.");
        }
    }

    internal static List<(string Check, Pose Pose)> Replay(ViewerRig rig, float fps)
    {
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.StepUntil(() => FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived, "free mode's data set and camera path");
        // The scene files still arriving would hold the viewer busy for a few frames of the gestures.
        rig.SettleParameters();
        rig.StepUntil(() => !Indicator.Actived, "the spinner going");
        var free = FreeModeControl.Instance!;
        // As the detail page does once the sword is shown: the app's pages make way for the viewer's.
        foreach (var group in AppManager.Instance!.canvas_group) AppManager.CanvasGroupHide(group);
        rig.Host.Clock.Step = 1f / fps;
        var poses = new List<(string, Pose)> { ("start", Pose.Now(free)) };
        var busy = new List<string>();
        new ScriptReplay(rig.Host, InputScript.Load(SCRIPT)).Play(check => poses.Add((check, Pose.Now(free))), () =>
        {
            if (InGame.IsBusy) busy.Add($"{poses[^1].Item1}+{Time.FrameCount} indicator={Indicator.Actived} tutorial={InGame.OpenTutorial} window={InGame.OpenWindow}");
        });
        // A busy viewer takes no gesture: a frame of it would make the replay depend on when loads answer.
        Assert.Empty(busy);
        return poses;
    }

    [Fact]
    public void The_recorded_gestures_do_the_same_at_30_and_at_144_frames_a_second()
    {
        var runs = new Dictionary<float, List<(string Check, Pose Pose)>>();
        foreach (var fps in new[] { 30f, 144f })
        {
            using var rig = new ViewerRig();
            runs[fps] = Replay(rig, fps);
            var data = FreeModeControl.Instance!;
            foreach (var (c, p) in runs[fps]) output.WriteLine($"{fps} {c}: {p}");
            for (var i = 1; i < runs[fps].Count; i++)
                Expect(runs[fps][i].Check, runs[fps][i - 1].Pose, runs[fps][i].Pose);
            Assert.False(Indicator.Actived);
        }
        var (slow, fast) = (runs[30f], runs[144f]);
        Assert.Equal(slow.Select(p => p.Check), fast.Select(p => p.Check));
        for (var i = 0; i < slow.Count; i++)
        {
            var (a, b) = (slow[i].Pose, fast[i].Pose);
            var at = slow[i].Check;
            Assert.True(MathF.Abs(a.T - b.T) < 0.03f, $"{at}: t is {a.T} at 30 and {b.T} at 144 frames a second");
            Assert.Equal(a.Front, b.Front);
            Assert.Equal(a.Hidden, b.Hidden);
            Assert.True(MathF.Abs(a.PathHeight - b.PathHeight) < 0.015f, $"{at}: the camera's height is {a.PathHeight} and {b.PathHeight}");
            Assert.True(Vector3.Dot(a.LightFromBlade, b.LightFromBlade) > 0.99f, $"{at}: the light lies {a.LightFromBlade} and {b.LightFromBlade} from the blade");
        }
    }
}
