/*
 * Drives the toggle and the slider with simulated taps and drags, then compares their values, the
 * events they raise and the quads they draw. MakeToggle and MakeSlider build the controls from
 * UiKit boxes inside a TestScene that the test disposes. Listeners are added once the control is
 * built, and one frame is stepped before the first pointer input. The slider's expected numbers
 * rest on MakeSlider's geometry, where canvas x = 100 + 800 × the normalized value.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class ToggleSliderTests
{
    private static Toggle MakeToggle(GameObject parent)
    {
        var o = Box("Toggle", parent, 100, 100, 120, 120);
        o.AddComponent<Image>();
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = Fill("Checkmark", o).AddComponent<Image>();
        return toggle;
    }

    [Fact]
    public void A_tap_flips_the_toggle_and_its_check_mark_follows()
    {
        using var t = new TestScene();
        var toggle = MakeToggle(t.Canvas());
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        t.Host.Step();
        var check = toggle.Graphic!.GameObject;
        // QuadsOf reads the last frame's draw list, so this needs the Step above; a toggle that is
        // off draws no check mark.
        Assert.Empty(QuadsOf(check));

        t.Host.Tap("Toggle");
        Assert.True(toggle.IsOn);
        Assert.Single(QuadsOf(check));
        t.Host.Tap("Toggle");
        Assert.False(toggle.IsOn);
        Assert.Empty(QuadsOf(check));
        Assert.Equal([true, false], heard);

        toggle.SetIsOnWithoutNotify(true);
        // The draw list still holds the previous frame after a change from code, so a frame must
        // run before the check mark is looked at.
        t.Host.Step();
        Assert.Single(QuadsOf(check));
        Assert.Equal([true, false], heard);
    }

    /// <summary>
    /// Either switch alone must block the tap: the first row turns off the toggle's own flag, the
    /// second the group on the page that contains it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_toggle_that_cannot_be_used_ignores_taps(bool ownFlag, bool pageGroup)
    {
        using var t = new TestScene();
        var page = Fill("Page", t.Canvas());
        var toggle = MakeToggle(page);
        toggle.Interactable = ownFlag;
        page.AddComponent<CanvasGroup>().Interactable = pageGroup;
        var heard = 0;
        toggle.OnValueChanged.AddListener(_ => heard++);
        t.Host.Step();

        t.Host.Tap("Toggle");
        Assert.False(toggle.IsOn);
        Assert.Equal(0, heard);
    }

    /// <summary>A slider whose track runs from canvas x 100 to 900, with a fill and a 40-wide handle.</summary>
    private static Slider MakeSlider(GameObject parent, float min, float max, bool whole)
    {
        // The inner areas start at 60 + 40 = 100 and end at 100 + 800 = 900; changing these
        // numbers breaks the positions the tests compute.
        var o = Box("Slider", parent, 60, 500, 880, 60);
        o.AddComponent<Image>();
        var slider = o.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var fillArea = Box("Fill Area", o, 40, 0, 800, 60);
        var fill = Fill("Fill", fillArea);
        fill.AddComponent<Image>();
        slider.FillRect = fill.RectTransform;
        var handleArea = Box("Handle Slide Area", o, 40, 0, 800, 60);
        var handle = new GameObject("Handle", ui: true);
        handle.Transform.SetParent(handleArea.Transform);
        // The anchors span the area's full height at a single x, so a SizeDelta of (40, 0) gives a
        // handle 40 wide and as tall as the area, 60.
        handle.RectTransform!.AnchorMin = new Vector2(0, 0);
        handle.RectTransform.AnchorMax = new Vector2(0, 1);
        handle.RectTransform.SizeDelta = new Vector2(40, 0);
        handle.AddComponent<Image>();
        slider.HandleRect = handle.RectTransform;
        // Starts at the minimum, once the range and both rects are set; the tap test counts on
        // this start value.
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>
    /// The value is min + (x - 100) / 800 × (max - min): 300 gives 0.25, 303 gives 25.375 and so
    /// 25, and 880 gives 9.75, which rounds to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 300f, 0.25f)]
    [InlineData(0f, 100f, true, 303f, 25f)]     // 25.4 rounds to a whole number
    [InlineData(-10f, 10f, false, 20f, -10f)]   // left of the track: the minimum
    [InlineData(0f, 10f, true, 880f, 10f)]      // past the right end: the maximum
    public void A_tap_on_the_track_sets_the_value_there(float min, float max, bool whole, float x, float expected)
    {
        using var t = new TestScene();
        var slider = MakeSlider(t.Canvas(), min, max, whole);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        t.Host.Step();

        t.Host.TapAt(new Vector2(x, 530));
        Assert.Equal(expected, slider.Value, 4);
        // The slider already stands at min, so a result equal to min is no change and raises no
        // event; any other result raises exactly one.
        Assert.Equal(expected == min ? [] : [expected], heard);
        var n = slider.NormalizedValue;
        Assert.Equal(100 + 800 * n, slider.FillRect!.CanvasRect.XMax, 2);
        Assert.Equal(100 + 800 * n, slider.HandleRect!.CanvasRect.Center.X, 2);
        Assert.Equal(60, slider.HandleRect.CanvasRect.Height);                 // the handle keeps its height
    }

    [Fact]
    public void Dragging_moves_the_value_with_the_finger_and_a_grabbed_handle_does_not_jump()
    {
        using var t = new TestScene();
        var slider = MakeSlider(t.Canvas(), 0, 1, false);
        slider.SetValueWithoutNotify(0.5f);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        var released = 0;
        slider.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerUp, _ => released++);
        t.Host.Step();

        // Grabbed 10 units right of the handle's middle, dragged 200 units right.
        t.Host.Drag(new Vector2(510, 530), new Vector2(710, 530));
        // The handle's middle starts at 100 + 800 × 0.5 = 500. Moving 200 of the track's 800 units
        // adds 0.25; a handle that jumped to the finger would end at (710 - 100) / 800 = 0.7625.
        Assert.Equal(0.75f, slider.Value, 4);
        // Several events show that the value is reported during the drag, and their sorted order
        // shows that it never steps back on the way.
        Assert.True(heard.Count > 1);
        Assert.Equal(heard.Order(), heard);
        Assert.Equal(1, released);

        slider.Interactable = false;
        // The press lands on the handle's middle, 100 + 800 × 0.75 = 700, so only the Interactable
        // flag keeps the value where it is.
        t.Host.Drag(new Vector2(700, 530), new Vector2(200, 530));
        Assert.Equal(0.75f, slider.Value, 4);
    }
}
