/*
 * Checks the dialog's opening and closing animation through a DialogPanel: scale, alpha, input and
 * callbacks. Open and Close start an animation, the tests advance the host's frames, and the
 * callback marks the end, after which the panel must rest at exact values. Calls made at awkward
 * moments, such as Open twice, Close while opening or hiding the panel, must neither restart the
 * motion nor run a stale callback.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

public class DialogAnimationTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Opening_pops_from_0_8_past_full_size_and_fades_in_over_0_4_s_ignoring_taps_until_it_ends()
    {
        using var d = new DialogPanel();
        var opened = 0;

        d.Dialog.Open(() => opened++);
        Assert.True(d.Dialog.IsOpen, "the dialog counts as open from the start of the animation");
        Assert.False(d.Group.Interactable);
        d.Ui.Host.TapAt(UiScene.Center(d.Ok));
        Assert.Equal(0, d.OkTaps);

        // Both values are recorded at each poll until the callback comes, because the dip and the
        // overshoot exist only in between and cannot be seen from the end state.
        var scales = new List<float>();
        var alphas = new List<float>();
        var frames = d.Ui.Host.StepUntil(() =>
        {
            scales.Add(d.Scale);
            alphas.Add(d.Group.Alpha);
            return opened > 0;
        }, 40, "the open callback");

        Assert.InRange(frames + 2, 24, 27);                      // 0.4 s at 60 frames a second
        // The scale covers a range of 0.2. A dip of a tenth of that range, as EasingTests finds
        // for BackInOut, would reach about 0.78.
        Assert.True(scales.Min() < 0.8f, "the back curve first dips below the start");
        Assert.True(scales.Max() > 1.0f, "and overshoots full size");
        // Alpha must stay within 0 to 1 although the scale leaves its range at both ends.
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal((1f, 1f), (d.Scale, d.Group.Alpha));
        Assert.True(d.Group.Interactable);
        d.Ui.Host.Step(10);
        Assert.Equal(1, opened);
        d.Ui.Host.TapAt(UiScene.Center(d.Ok));
        Assert.Equal(1, d.OkTaps);
    }

    [Fact]
    public void Open_on_an_open_dialog_does_nothing_and_never_calls_back()
    {
        using var d = new DialogPanel();
        var calls = new List<string>();
        d.Dialog.Open(() => calls.Add("first"));
        d.Ui.Host.Step(5);
        var midway = d.Scale;

        d.Dialog.Open(() => calls.Add("while opening"));
        // Compared before any further frame, so a restart from 0.8 would show at once. The half
        // second that follows outlasts the 0.4 s opening.
        Assert.Equal(midway, d.Scale);
        d.Ui.Host.StepSeconds(0.5f);
        d.Dialog.Open(() => calls.Add("when open"));
        d.Ui.Host.StepSeconds(0.5f);

        Assert.Equal(["first"], calls);
        Assert.Equal((1f, 1f), (d.Scale, d.Group.Alpha));
        Assert.True(d.Group.Interactable);
    }

    [Fact]
    public void Close_on_a_closed_dialog_calls_back_at_once_and_leaves_it_as_the_scene_set_it()
    {
        using var d = new DialogPanel();
        var closed = 0;
        d.Dialog.Close(() => closed++);
        // No frame has run yet: the callback comes from within Close itself. The steps after it
        // show that no closing animation was started.
        Assert.Equal(1, closed);
        d.Ui.Host.Step(10);
        Assert.Equal(1, closed);
        Assert.Equal((1f, 1f), (d.Scale, d.Group.Alpha));
    }

    [Fact]
    public void Close_while_opening_jumps_to_full_size_and_closes_from_there_in_0_1_s()
    {
        using var d = new DialogPanel();
        var calls = new List<string>();
        d.Dialog.Open(() => calls.Add("opened"));
        d.Ui.Host.Step(3);
        Assert.True(d.Scale < 0.81f && d.Group.Alpha < 0.05f, $"early in the opening, scale {d.Scale}, alpha {d.Group.Alpha}");

        d.Dialog.Close(() => calls.Add("closed"));
        Assert.False(d.Dialog.IsOpen);
        // The closing starts from 1.0 and alpha 1; its first step already covers one frame of the 0.1 s.
        Assert.Equal(1f - 0.2f * (Step / 0.1f), d.Scale, 4);
        Assert.Equal(1f - Step / 0.1f, d.Group.Alpha, 4);
        var frames = d.Ui.Host.StepUntil(() => calls.Count > 0, 10, "the close callback");

        Assert.InRange(frames + 1, 6, 8);
        Assert.Equal(["closed"], calls);
        Assert.Equal(0.8f, d.Scale, 5);
        Assert.Equal(0f, d.Group.Alpha);
        d.Ui.Host.StepSeconds(0.5f);
        // The half second is longer than the interrupted opening would have needed, so its
        // callback is gone for good.
        Assert.Equal(["closed"], calls);
    }

    [Fact]
    public void A_panel_hidden_during_its_animation_is_left_at_the_end_state_and_usable()
    {
        using var d = new DialogPanel();
        d.Dialog.Open();
        d.Ui.Host.Step(4);
        d.Dialog.GameObject.SetActive(false);
        d.Dialog.GameObject.SetActive(true);
        Assert.Equal((1f, 1f), (d.Scale, d.Group.Alpha));
        // Input was off during the opening, so a tap that counts proves that hiding the panel
        // turned it back on.
        d.Ui.Host.TapAt(UiScene.Center(d.Ok));
        Assert.Equal(1, d.OkTaps);
    }
}
