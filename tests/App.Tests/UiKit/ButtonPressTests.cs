/*
 * Checks how a button's scale follows press and release, stepping one frame of 1/60 s at a time.
 * PressableButton builds a scene with one button, and the tests then press or release at its
 * centre and read the x scale after each frame. The button's own FadeDuration sets the length of
 * the scaling, which is why the helper takes it as a parameter. The caller owns the returned scene
 * and must dispose it.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

public class ButtonPressTests
{
    private const float Step = 1f / 60f;

    private static (UiScene Ui, Button Button, Vector2 At) PressableButton(float fadeDuration = 0.1f)
    {
        var ui = new UiScene();
        var o = UiScene.Box("Button", ui.Canvas, 100, 100, 300, 120);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.Colors = button.Colors with { FadeDuration = fadeDuration };
        o.AddComponent<UIButtonBehaviour>();
        ui.Host.Step();
        return (ui, button, UiScene.Center(o));
    }

    private static float Scale(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void A_held_button_shrinks_to_0_95_over_its_fade_duration_and_tints_grey()
    {
        var (ui, button, at) = PressableButton();
        using var _ = ui;
        Assert.Equal(UIButtonBehaviour.PressedColor, button.Colors.Pressed);

        ui.Press(at);
        // The first frame covers a sixth of the 0.1 s, from 1.0 toward 0.95.
        Assert.Equal(1f + (0.95f - 1f) * (Step / 0.1f), Scale(button), 5);
        var scales = new List<float> { Scale(button) };
        for (var i = 0; i < 10; i++)
        {
            ui.Host.Step();
            scales.Add(Scale(button));
        }
        // Equality with the sorted list means the scale never grows again on the way down. Eleven
        // frames cover about 0.18 s, well past the fade, so the last value must be exactly the
        // target.
        Assert.Equal(scales.OrderByDescending(s => s), scales);
        Assert.Equal(0.95f, scales[^1]);
        Assert.Equal(new Vector3(0.95f), button.Transform.LocalScale);
        Assert.Equal(0.7529412f, button.TargetGraphic!.Tint.R, 4);
    }

    [Fact]
    public void A_quick_release_turns_the_scale_back_to_1_from_wherever_it_was()
    {
        var (ui, button, at) = PressableButton();
        using var _ = ui;

        ui.Press(at);
        ui.Host.Step();
        var atRelease = Scale(button);
        Assert.InRange(atRelease, 0.95f, 0.99f);

        ui.Release(at);
        // The way back starts from the scale at release and takes the full 0.1 s again. From 0.98,
        // for example, the first frame would give 0.98 + 0.02 / 6, about 0.9833.
        Assert.Equal(atRelease + (1f - atRelease) * (Step / 0.1f), Scale(button), 5);
        var scales = new List<float> { Scale(button) };
        for (var i = 0; i < 10; i++)
        {
            ui.Host.Step();
            scales.Add(Scale(button));
        }
        Assert.Equal(scales.Order(), scales);
        Assert.Equal(1f, scales[^1]);
    }

    [Fact]
    public void Showing_the_button_again_puts_it_back_to_full_size_at_rest()
    {
        var (ui, button, at) = PressableButton();
        using var _ = ui;
        ui.Press(at);
        ui.Host.Step(3);
        Assert.True(Scale(button) < 1f);

        // Hiding in mid-press must discard the animation; the further 5 frames show that it does
        // not resume.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.Equal(1f, Scale(button));
        ui.Host.Step(5);
        Assert.Equal(1f, Scale(button));
    }

    [Fact]
    public void A_button_whose_fade_duration_is_0_never_scales()
    {
        var (ui, button, at) = PressableButton(fadeDuration: 0);
        using var _ = ui;
        ui.Press(at);
        ui.Host.Step(3);
        Assert.Equal(1f, Scale(button));
        ui.Release(at);
        Assert.Equal(1f, Scale(button));
    }
}
