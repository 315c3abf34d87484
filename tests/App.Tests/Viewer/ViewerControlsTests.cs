/*
 * Opens a viewing in a headless ViewerRig and checks the top bar together with the static InGame
 * calls that change mode and show windows. Two tests replace the mode object with a RecordingMode
 * that appends to a shared list, so the order and number of callbacks can be read from that list.
 * The replacement has to be set before rig.Open, because opening already creates and loads the
 * first mode object.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>The viewer's top bar, windows and the calls its mode object gets.</summary>
public class ViewerControlsTests
{
    [Fact]
    public void The_mode_object_is_called_in_the_order_of_the_viewing_and_not_once_it_has_ended()
    {
        using var rig = new ViewerRig();
        var calls = new List<string>();
        InGameLoader.CreateModeObject = mode => new RecordingMode(mode, calls);
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.Host.Step(3);

        Assert.Equal("Free.Load", calls[0]);
        Assert.Contains("Free.OnFrame", calls);
        // IndexOf gives the first occurrence, so this compares the first call of each kind.
        Assert.True(calls.IndexOf("Free.OnFrame") < calls.IndexOf("Free.OnLateFrame"), "the per-frame step comes before the after-frame one");

        InGame.ChangeMode(InGame.Mode.Navi);
        var at = calls.IndexOf("Free.Unload");
        // No frame is stepped after ChangeMode, so the switch happens within the call. The old
        // mode must unload directly before the new one loads, with no frame callback between them.
        Assert.True(at > 0 && calls[at + 1] == "Navi.Load", string.Join(", ", calls));
        Assert.False(rig.Bar.Find("Panel_safearea/Button_back")!.GetComponent<Button>()!.Interactable, "guided viewing keeps its own way back");
        // The mode button names the mode it leads to, so during guided viewing it reads as free
        // mode.
        Assert.Equal(i18n.FreeMode, rig.Bar.Find("Panel_safearea/Button_mode/TMP_mode")!.GetComponent<Text>()!.Value);

        InGame.ChangeMode(InGame.Mode.Free);
        Assert.True(rig.Bar.Find("Panel_safearea/Button_back")!.GetComponent<Button>()!.Interactable);
        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Button_back")!);
        // The tap has already unloaded the mode; five more frames must add nothing to the list.
        var ended = calls.Count;
        Assert.Equal("Free.Unload", calls[^1]);
        rig.Host.Step(5);
        Assert.Equal(ended, calls.Count);
    }

    [Fact]
    public void A_window_hides_the_corner_buttons_keeps_its_first_text_and_actions_and_makes_the_viewer_busy()
    {
        using var rig = new ViewerRig();
        var calls = new List<string>();
        InGameLoader.CreateModeObject = mode => new RecordingMode(mode, calls);
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.Host.Step(2);
        var back = rig.Bar.Find("Panel_safearea/Button_back")!;
        var body = rig.Bar.Find("Panel_safearea/Image_windowB/Scroll View/Viewport/Content")!.GetComponent<Text>()!;
        var pressed = new List<string>();

        InGame.ShowWindowB("一つ目", () => pressed.Add("next"), null);
        // The window is already open, so this second call must change neither text nor actions:
        // the body stays "一つ目", next still works, and the previous button stays hidden because the
        // first call passed null for it.
        InGame.ShowWindowB("二つ目", null, () => pressed.Add("prev"));
        rig.Host.Step(40);

        Assert.True(InGame.OpenWindow && InGame.IsBusy);
        Assert.False(back.ActiveSelf);
        Assert.Equal(Encyclopedia.Build("一つ目"), body.Value);
        Assert.False(rig.Bar.Find("Panel_safearea/Image_windowB/Button_prev")!.ActiveSelf);
        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Image_windowB/Button_next")!);
        Assert.Equal(["next"], pressed);
        // Two show calls, but exactly one notification, since the window opened only once.
        Assert.Single(calls, "Free.OnWindow(True)");

        InGame.HideWindow();
        Assert.True(back.ActiveSelf);
        Assert.False(InGame.OpenWindow);
        Assert.Equal("Free.OnWindow(False)", calls.Last(c => c.Contains("OnWindow")));

        InGame.ShowWindowA("沸", "本文");
        Assert.Equal("「沸」", rig.Bar.Find("Panel_safearea/Image_windowA/TMP_term")!.GetComponent<Text>()!.Value);
        rig.Host.Step(2);
        rig.Host.Tap(rig.Bar.Find("Panel_safearea/Image_windowA/Button_close")!);
        Assert.False(InGame.OpenWindow);
    }

    /// <summary>
    /// For a button 100 wide and 100 high at the origin, the tap lands at (160, 140): 60 past the
    /// right edge and 40 above the top, both within the extra 75.
    /// </summary>
    [Fact]
    public void The_tap_area_of_the_back_button_reaches_out_right_and_up_by_three_quarters()
    {
        using var rig = new ViewerRig();
        Assert.True(rig.Open(ViewerRig.Sword));
        rig.Host.Step(2);
        var back = rig.Bar.Find("Panel_safearea/Button_back")!.RectTransform!;
        var rect = back.CanvasRect;
        var answered = 0;
        back.GetComponent<Button>()!.OnClick.AddListener(() => answered++);

        // Canvas points are from the bottom-left: right of the button and above it, inside the widened area.
        rig.Host.TapAt(new System.Numerics.Vector2(rect.X + rect.Width * 1.6f, rect.Y + rect.Height * 1.4f));
        Assert.Equal(1, answered);
    }
}
