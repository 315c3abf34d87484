/*
 * Runs the picture and text fades frame by frame on a FadedElement, which holds one element
 * coloured Tone in a panel and starts the fade that suits its kind. A fade lifts the alpha from
 * near 0 to 1 on a sine-in curve, then calls back and destroys its effect object. Time advances
 * through Host.Step, so the alpha at a frame can be worked out: half a second is 30 frames, and
 * the first is already applied when Add returns.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

public class FadeTests
{
    private static readonly Color Tone = FadedElement.Tone;

    private static void AssertTone(Color c, float alpha) =>
        Assert.Equal((Tone.R, Tone.G, Tone.B, alpha), (c.R, c.G, c.B, c.A));

    [Theory]
    [InlineData(FadeTarget.Picture)]
    [InlineData(FadeTarget.Text)]
    public void A_second_fade_on_the_same_element_ends_the_first_at_once_and_starts_again_from_near_0(FadeTarget kind)
    {
        using var f = new FadedElement(kind);
        var done = new List<string>();

        var first = f.Fade(0.5f, () => done.Add("first"))!;
        Assert.InRange(f.Graphic.Color.A, 0f, 0.01f);          // one frame of sine-in: 1 - cos(π/60)
        f.Ui.Host.Step(15);
        Assert.InRange(f.Graphic.Color.A, 0.2f, 0.6f);          // 16 frames: 1 - cos(0.53 · π/2) = 0.33

        var second = f.Fade(0.5f, () => done.Add("second"))!;
        Assert.True(first.GameObject.IsDestroyed, "the first effect object is gone at once");
        Assert.Equal(1, f.EffectObjects);
        Assert.InRange(f.Graphic.Color.A, 0f, 0.01f);

        f.Ui.Host.StepUntil(() => second.GameObject.IsDestroyed, 40, "the second fade to end");
        AssertTone(f.Graphic.Color, 1f);
        // A replaced fade does not call back, so a caller must not rely on its callback for work
        // that has to happen.
        Assert.Equal(["second"], done);
        Assert.Equal(0, f.EffectObjects);
    }

    [Fact]
    public void The_alpha_follows_sine_in_while_red_green_and_blue_stay()
    {
        using var f = new FadedElement(FadeTarget.Picture);
        f.Fade(0.5f);
        f.Ui.Host.Step(14);                                       // 15 frames: t = 0.5
        var c = f.Graphic.Color;
        // The measured alpha is passed in as the expected one, so this line tests red, green and
        // blue alone.
        AssertTone(c, c.A);
        // Half way through, the curve gives 1 - cos(π/4) = 0.2929, where a linear fade would give
        // 0.5.
        Assert.Equal(1 - MathF.Cos(MathF.PI / 4), c.A, 4);
    }

    [Theory]
    [InlineData(FadeTarget.Picture)]
    [InlineData(FadeTarget.Text)]
    public void A_fade_goes_on_while_the_elements_panel_is_hidden(FadeTarget kind)
    {
        using var f = new FadedElement(kind);
        var effect = f.Fade(0.2f)!;
        f.Ui.Host.Step(2);
        // The effect object is a root of the scene, not a child of the panel, so hiding the panel
        // does not switch it off.
        f.Panel.SetActive(false);
        f.Ui.Host.StepUntil(() => effect.GameObject.IsDestroyed, 30, "the fade to end behind the hidden panel");
        f.Panel.SetActive(true);
        AssertTone(f.Graphic.Color, 1f);
    }

    [Theory]
    [InlineData(FadeTarget.Picture, 0f)]
    [InlineData(FadeTarget.Text, 0f)]
    [InlineData(FadeTarget.Picture, -1f)]
    public void Add_with_no_time_calls_back_at_once_and_changes_nothing(FadeTarget kind, float duration)
    {
        using var f = new FadedElement(kind);
        var calls = 0;
        Assert.Null(f.Fade(duration, () => calls++));
        Assert.Equal(1, calls);
        Assert.Equal(0, f.EffectObjects);
        // One more frame shows that no fade was left to start late: the alpha is still 1.
        f.Ui.Host.Step();
        AssertTone(f.Graphic.Color, 1f);
    }

    [Fact]
    public void A_fade_whose_element_is_destroyed_ends_with_it()
    {
        using var f = new FadedElement(FadeTarget.Text);
        var effect = f.Fade(0.5f)!;
        f.Ui.Host.Step(3);
        GameObject.Destroy(f.Graphic.GameObject);
        // The effect object is not below the element, so it has to notice the loss itself; two
        // frames are allowed for that.
        f.Ui.Host.Step(2);
        Assert.True(effect.GameObject.IsDestroyed);
    }

    [Fact]
    public void Stop_ends_a_fade_where_it_is_and_removes_its_effect_object()
    {
        using var f = new FadedElement(FadeTarget.Picture);
        var fader = (UIImageFader)f.Fade(0.5f)!;
        f.Ui.Host.Step(5);
        var alpha = f.Graphic.Color.A;
        fader.Stop();
        f.Ui.Host.Step(5);
        Assert.Equal(alpha, f.Graphic.Color.A);
        Assert.True(fader.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_transition_reports_after_one_frame_and_touches_nothing()
    {
        using var f = new FadedElement(FadeTarget.Picture);
        var image = (Image)f.Graphic;
        var calls = 0;
        var transition = UIImageUtility.Add<UIImageTransition>(image, 0.3f, () => calls++)!;
        Assert.Equal(0, calls);
        // The 0.3 s would be 18 frames, yet the callback comes after one.
        f.Ui.Host.Step();
        Assert.Equal(1, calls);
        f.Ui.Host.Step();
        Assert.True(transition.GameObject.IsDestroyed);
        AssertTone(image.Color, 1f);

        // Without an image the callback runs inside the call, with no frame between.
        UIImageUtility.Add<UIImageTransition>(null, 0.3f, () => calls++);
        Assert.Equal(2, calls);
    }
}
