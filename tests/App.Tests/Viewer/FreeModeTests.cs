using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;

namespace KagemiApp.Tests.Viewer;

/// <summary>Free mode in a real viewing: the built sword, its data set and camera path from the server inside the app.</summary>
public class FreeModeTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static FreeModeControl OpenFree(ViewerRig rig)
    {
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.StepUntil(() => FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived, "free mode's data set and camera path");
        rig.Host.Step(2);
        return FreeModeControl.Instance!;
    }

    // The sword's own up: below the blade once it is turned over.
    private static float SwordUp() => Vector3.Transform(Vector3.UnitY, InGame.CurrentModel!.Transform.Rotation).Y;

    private static void SettleFlip(ViewerRig rig, FreeModeControl free) =>
        rig.StepUntil(() => !free.IsRotating, "the turn of the sword", frames: 200);

    [Fact]
    public void A_swipe_runs_the_camera_along_its_path_and_the_viewer_gives_the_spinner_back()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        Assert.False(Indicator.Actived);
        var camera = InGame.CurrentCamera!;
        var (t, at) = (free.Camera!.ReturnT(), camera.Transform.Position);

        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(0, 300), 0.3f);
        rig.Host.Step(30);

        Assert.NotEqual(t, free.Camera.ReturnT());
        var moved = camera.Transform.Position - at;
        // Along the blade, not across it: the path runs with the sword's length.
        Assert.True(MathF.Abs(moved.Z) > 0.01f && MathF.Abs(moved.Z) > MathF.Abs(moved.X), $"the camera moved by {moved}");
        Assert.False(Indicator.Actived);

        InGame.Unload();
        rig.Host.Step(2);
        Assert.Null(FreeModeControl.Instance);
        // Back on the detail page, which may show its own spinner for a moment.
        rig.StepUntil(() => !Indicator.Actived, "the spinner going");
    }

    [Fact]
    public void A_sideways_flick_or_a_twist_turns_the_sword_over_and_back_with_its_lights_and_camera_path()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        var camera = InGame.CurrentCamera!;
        Assert.True(free.Frontback);
        Assert.True(SwordUp() > 0.99f);
        var path = free.Camera!.ReturnCamerapass()!.Transform;
        var pathUp = Vector3.Transform(Vector3.UnitY, path.Rotation).Y;

        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(300, 0), 0.1f);
        Assert.False(free.Frontback);
        // The background and stand lights change at the start; the sword is mid-turn.
        Assert.True(free.IsRotating);
        Assert.False(InGame.BackgroundFront!.ActiveSelf);
        Assert.True(InGame.TouchLightBaseBack!.ActiveSelf);
        Assert.False(InGame.TouchLightBaseFront!.ActiveSelf);
        var cameraAt = camera.Transform.Position;
        SettleFlip(rig, free);
        Assert.True(SwordUp() < -0.99f, $"the sword's up is {SwordUp()} after the turn");
        Assert.Equal(0, InGame.CurrentModel!.Transform.Position.Y, 4);
        // The path turned half about the line through the camera, so it still passes through the camera.
        Assert.True(Vector3.Transform(Vector3.UnitY, path.Rotation).Y * pathUp < -0.99f);
        rig.Host.Step(2);
        Assert.True(Vector3.Distance(cameraAt, camera.Transform.Position) < 0.01f, $"the camera jumped from {cameraAt} to {camera.Transform.Position}");

        // A twist the other way (Q/E on the desktop) turns it back; one mostly about x never does.
        rig.Host.Input.RotationRate = new Vector3(8, -6, 0);
        rig.Host.Step(20);
        Assert.False(free.Frontback);
        rig.Host.Input.RotationRate = new Vector3(0, -6, 0);
        rig.StepUntil(() => free.Frontback, "the twist to the front", frames: 30);
        rig.Host.Input.RotationRate = Vector3.Zero;
        SettleFlip(rig, free);
        Assert.True(SwordUp() > 0.99f);
        Assert.True(InGame.BackgroundFront.ActiveSelf);
        Assert.True(InGame.TouchLightBaseFront.ActiveSelf);
        Assert.False(Indicator.Actived);
    }

    [Fact]
    public void Two_fingers_moving_together_carry_the_touch_light_with_them()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        Assert.Equal(FreeModeControl.OperationMode.TOUCH, free.Operation);
        var light = InGame.TouchMoveLight!.Transform;
        var camera = InGame.CurrentCamera!;
        var start = light.Position;

        var (a, b) = (Centre + new Vector2(-60, 0), Centre + new Vector2(60, 0));
        var up = new Vector2(0, 400);
        new Fingers(rig.Host).TwoFingers(a, a + up, b, b + up, 0.5f, settle: 0.3f);

        var moved = light.Position - start;
        // Where the fingers' move goes on the blade's plane, as the camera sees it.
        var fingersWent = camera.ScreenPointToRay(Centre + up).Direction - camera.ScreenPointToRay(Centre).Direction;
        Assert.True(moved.Length() > 0.05f, $"the light moved by {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0 }), Vector3.Normalize(fingersWent with { Y = 0 })) > 0.9f,
            $"the light went {moved}, the fingers {fingersWent}");
        Assert.False(Indicator.Actived);
    }

    [Theory]
    [InlineData("1001/Free/freemodedataset")]
    [InlineData("1001/Components/dataset")]
    public void A_missing_data_set_or_camera_path_says_so_with_a_way_back_and_leaves_no_spinner(string missing)
    {
        using var rig = new ViewerRig();
        // The built content has both for every sword: this one is taken out of the catalog the app holds.
        var assets = (Dictionary<string, CatalogAsset>)typeof(ContentCatalog)
            .GetField("assets", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(AssetLoader.Catalog)!;
        Assert.True(assets.Remove(missing));
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.StepUntil(() => rig.Host.ReadMessageBox() != null, "the message");

        var box = rig.Host.ReadMessageBox()!;
        Assert.Equal(rig.Loader.message_free_missing, box.Message);
        Assert.Equal(["戻る"], box.Buttons);
        Assert.True(FreeModeControl.Instance!.DataMissing);
        // The other of the two loads still comes in; then nothing holds the spinner.
        rig.StepUntil(() => !Indicator.Actived, "the spinner going", frames: 300);
        var camera = InGame.CurrentCamera!.Transform.Position;
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(0, 300), 0.3f);
        Assert.Equal(camera, InGame.CurrentCamera!.Transform.Position);

        rig.Host.AnswerMessageBox("戻る");
        rig.Host.Step(2);
        Assert.Null(FreeModeControl.Instance);
        Assert.Equal(InGame.Mode.Invalid, rig.Loader.Mode);
        rig.StepUntil(() => !Indicator.Actived, "the detail page's spinner going");
    }

    [Fact]
    public void The_tilt_light_follows_gravity_and_the_stand_lights_go_out()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        free.SetOperationMode(FreeModeControl.OperationMode.ROT);
        Assert.False(InGame.TouchLightBaseFront!.ActiveSelf);
        Assert.False(InGame.TouchLightBaseBack!.ActiveSelf);
        Assert.True(InGame.MoveLight!.ActiveSelf);
        Assert.False(InGame.TouchMoveLight!.ActiveSelf);

        rig.Host.Input.Gravity = new Vector3(0, 0, -1);
        rig.Host.Step(120);
        var flat = InGame.MoveLight.Transform.Position;
        rig.Host.Input.Gravity = new Vector3(0.5f, 1, 0);
        rig.Host.Step(120);
        var tilted = InGame.MoveLight.Transform.Position;
        // Flat: x at the front's offset, z 100 cm; tilted forward: 220 cm further, 25 cm sideways.
        Assert.Equal(1.0f, flat.Z, 3);
        Assert.Equal(3.2f, tilted.Z, 3);
        Assert.Equal(0.25f, tilted.X - flat.X, 3);
    }

    [Fact]
    public void A_double_tap_fades_the_bar_out_and_the_next_one_back_in()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        // The name plates fade in as their pictures come.
        rig.StepUntil(() => free.NamePlate!.GameObject.ActiveSelf && free.CellarPlate!.GameObject.ActiveSelf, "the plates");
        rig.Host.StepSeconds(FreeModeControl.PLATE_FADE + 0.1f);
        var graphics = rig.Bar.GetComponentsInChildren<Graphic>().ToList();
        Assert.NotEmpty(graphics);
        var alpha = graphics.ToDictionary(g => g, g => g.Color.A);

        var fingers = new Fingers(rig.Host);
        // Past the double tap's cool-down from the start of the viewing.
        fingers.Rest(1.1f);
        fingers.Tap(Centre, taps: 2);
        Assert.True(free.HideUIState);
        fingers.Rest(0.4f);
        Assert.All(graphics, g => Assert.Equal(0, g.Color.A, 3));

        fingers.Rest(1f);
        fingers.Tap(Centre, taps: 2);
        Assert.False(free.HideUIState);
        fingers.Rest(0.6f);
        // Back as designed, translucent panels too.
        Assert.All(graphics, g => Assert.Equal(alpha[g], g.Color.A, 3));
        InGame.Unload();
        Assert.All(alpha.Keys, g => Assert.Equal(alpha[g], g.Color.A, 3));
    }

    [Fact]
    public void The_light_buttons_switch_the_light_the_spent_one_stays_spent_through_a_double_tap_and_the_icon_follows_the_fingers()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        foreach (var group in AppManager.Instance!.canvas_group) AppManager.CanvasGroupHide(group);
        rig.StepUntil(() => free.NamePlate!.GameObject.ActiveSelf && free.CellarPlate!.GameObject.ActiveSelf, "the plates");
        Assert.NotNull(free.NamePlate!.Sprite);
        var (touch, rot, icon) = (free.TouchModeButton!, free.RotModeButton!, free.LightIcon!);
        Assert.Equal((false, true), (touch.Interactable, rot.Interactable));
        Assert.Equal(0, icon.Color.A, 3);

        // Two fingers moving together bring the icon up under them.
        var (a, b) = (Centre + new Vector2(-60, 0), Centre + new Vector2(60, 0));
        new Fingers(rig.Host).TwoFingers(a, a + new Vector2(0, 200), b, b + new Vector2(0, 200), 0.5f, lift: false, settle: 0.3f);
        Assert.True(icon.Color.A > 0.9f, $"the icon's alpha is {icon.Color.A}");
        Assert.True(Vector2.Distance(icon.RectTransform!.AnchoredPosition, Centre + new Vector2(0, 200)) < 1f);

        // The tilt light's button: the icon goes within 0.1 s, both stand lights go out.
        rig.Host.Tap(rot.GameObject);
        Assert.Equal(FreeModeControl.OperationMode.ROT, free.Operation);
        rig.Host.StepSeconds(FreeModeControl.ICON_OUT + 0.02f);
        Assert.Equal(0, icon.Color.A, 3);
        Assert.False(InGame.TouchLightBaseFront!.ActiveSelf || InGame.TouchLightBaseBack!.ActiveSelf);
        Assert.Equal((true, false), (touch.Interactable, rot.Interactable));
        Assert.Equal(FreeModeControl.color_white, rot.GameObject.GetComponentInChildren<Text>()!.Color);

        var fingers = new Fingers(rig.Host);
        fingers.Rest(1.1f);
        fingers.Tap(Centre, taps: 2);
        fingers.Rest(0.5f);
        Assert.False(touch.Interactable);
        fingers.Rest(0.7f);
        fingers.Tap(Centre, taps: 2);
        fingers.Rest(0.6f);
        // Shown again: the spent button stays spent.
        Assert.Equal((true, false), (touch.Interactable, rot.Interactable));
        Assert.Equal(0, icon.Color.A, 3);

        InGame.Unload();
        rig.Host.Step(2);
        Assert.True(free.Gui == null || free.Gui.IsDestroyed);
    }

    [Fact]
    public void A_swipe_moves_the_camera_as_far_when_the_camera_path_comes_before_the_data_set_and_the_camera_was_left_turned()
    {
        float SwipeOnce(ViewerRig rig)
        {
            var free = OpenFree(rig);
            foreach (var group in AppManager.Instance!.canvas_group) AppManager.CanvasGroupHide(group);
            var t = free.Camera!.ReturnT();
            new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(0, 200), 0.3f, settle: 0.1f);
            rig.Host.Step(30);
            var moved = free.Camera.ReturnT() - t;
            InGame.Unload();
            rig.Host.Step(5);
            return moved;
        }

        using var rig = new ViewerRig();
        var fresh = SwipeOnce(rig);
        Assert.True(fresh > 0.01f, $"the swipe moved t by {fresh}");
        // The cameras stay across viewings; a tour leaves this one turned. The path, already in
        // memory, now answers before the data set, which must be read from its bundle again.
        InGame.CurrentCamera!.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(20, 30, 0));
        Assert.Equal(fresh, SwipeOnce(rig), 3);
    }
}
