/*
 * Boots the viewer through ViewerRig, brings a sword up in free mode, then works the tutorial with
 * taps, drags and swipes on the headless host. Both tests start from OpenFree, which returns once
 * free mode, its camera and the scene files are loaded and the spinner is gone. One compares the
 * camera's ReturnT under the open tutorial and after it closes; the other unloads the viewing
 * while the tutorial is open.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;

namespace KagemiApp.Tests.Viewer;

/// <summary>The viewer's own tutorial: opened from the bar, it holds free mode still until it closes.</summary>
public class ViewerTutorialTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static FreeModeControl OpenFree(ViewerRig rig)
    {
        Assert.True(rig.Open(ViewerRig.Sword));
        // The viewing answers before free mode has its own data, so the control and its camera are
        // waited for separately.
        rig.StepUntil(() => FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived, "free mode");
        rig.SettleParameters();
        rig.StepUntil(() => !Indicator.Actived, "the spinner going");
        // The rig starts the viewing without passing through the detail page, so the app's own
        // canvas groups are hidden here by hand.
        foreach (var group in AppManager.Instance!.canvas_group) AppManager.CanvasGroupHide(group);
        return FreeModeControl.Instance!;
    }

    [Fact]
    public void The_bar_opens_the_viewers_pages_which_turn_by_button_and_by_drag_and_hold_the_sword_still_until_closed()
    {
        using var rig = new ViewerRig();
        var free = OpenFree(rig);
        var tutorial = rig.Loader.GetComponent<TutorialManager>()!;
        Assert.NotSame(AppManager.Instance!.Tutorial, tutorial);
        Assert.False(tutorial.IsBusy);

        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Button_tutorial")!);
        rig.Host.Step(30);
        Assert.True(tutorial.IsBusy);
        Assert.True(InGame.IsBusy);
        Assert.Equal("UI/Sprites/viewer_tutorial_1", tutorial.image_root!.Sprite!.Name);

        // The drag that turns the page moves nothing behind the panel.
        var t = free.Camera!.ReturnT();
        // pageCount counts from zero: this leftward drag of 300 goes from page 0 to 1, and the
        // button then to 2.
        rig.Host.Drag(new Vector2(800, 900), new Vector2(500, 900), frames: 6);
        Assert.Equal(1, tutorial.pageCount);
        rig.Host.Tap(tutorial.button_next!.GameObject);
        Assert.Equal(2, tutorial.pageCount);
        // The looping page shows its pictures in turn.
        rig.Host.StepSeconds(1.1f);
        Assert.StartsWith("UI/Sprites/viewer_tutorial_anim_", tutorial.image_root.Sprite!.Name);
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(0, 400), 0.3f);
        Assert.Equal(t, free.Camera.ReturnT());

        rig.Host.Tap(tutorial.button_close!.GameObject);
        rig.StepUntil(() => !tutorial.IsBusy, "the tutorial closing", frames: 120);
        Assert.False(InGame.IsBusy);
        // The same swipe as under the open panel: now that it changes ReturnT, the equality above
        // is known to come from the tutorial and not from a swipe without effect.
        new Fingers(rig.Host).Swipe(Centre, Centre + new Vector2(0, 400), 0.3f);
        Assert.NotEqual(t, free.Camera.ReturnT());
    }

    [Fact]
    public void Leaving_the_viewing_with_the_tutorial_open_closes_it_and_tells_no_mode()
    {
        using var rig = new ViewerRig();
        OpenFree(rig);
        var tutorial = rig.Loader.GetComponent<TutorialManager>()!;
        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Button_tutorial")!);
        rig.Host.Step(30);
        Assert.True(tutorial.IsBusy);

        // The close button is not tapped: unloading alone has to end the tutorial.
        InGame.Unload();
        rig.Host.Step(2);
        Assert.False(tutorial.IsBusy);
        Assert.False(tutorial.canvas_tutorial!.GameObject.ActiveSelf);
    }
}
