/*
 * Drives a Dropdown by taps through the test host: opening, choosing, closing without a choice,
 * changing the options, and placing a long or low list. Build and BuildScrolling make the control
 * from a hidden template whose Item is repeated for each option. Opening puts a separate object
 * named Dropdown List into the scene, with rows named Item 0, Item 1 and so on, and closing
 * removes it, so the tests look it up by name after each tap. Expected rectangles follow from the
 * template's place relative to the drop-down.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class DropdownTests
{
    /// <summary>
    /// A drop-down at canvas y 1000–1100 whose template is one 100-high row with 10 units of margin,
    /// hanging below it; a button drawn after it covers where the list will open.
    /// </summary>
    private static (Dropdown Dropdown, Button Cover) Build(TestScene t, params string[] options)
    {
        var canvas = t.Canvas();
        var o = Box("Dropdown", canvas, 100, 1000, 600, 100);
        o.AddComponent<Image>();
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.CaptionText = Label("Label", o, "");
        // In canvas units the template spans y 880 to 1000, right under the drop-down, with its
        // row at 890 to 990. The 10 units above and below the row are kept whatever the number of
        // rows.
        var template = Box("Template", o, 0, -120, 600, 120);
        template.AddComponent<Image>();
        var item = Box("Item", template, 0, 10, 600, 100);
        item.AddComponent<Image>();
        var toggle = item.AddComponent<Toggle>();
        toggle.Graphic = Box("Checkmark", item, 10, 10, 80, 80).AddComponent<Image>();
        Label("Item Label", item, "pattern");
        dropdown.Template = template;
        dropdown.AddOptions(options);
        // Spans y 500 to 880, so the second and third rows of an open list lie over it.
        var cover = Button("Cover", canvas, 100, 500, 600, 380);
        return (dropdown, cover);
    }

    [Fact]
    public void Tapping_opens_the_options_over_everything_and_tapping_one_chooses_it()
    {
        using var t = new TestScene();
        var (dropdown, cover) = Build(t, "壱", "弐", "参");
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);
        var covered = 0;
        cover.OnClick.AddListener(() => covered++);
        t.Host.Step();
        // The template only serves as a pattern and is not shown itself.
        Assert.False(t.Host.IsVisible("Dropdown/Template"));
        Assert.Equal("壱", t.Host.TextOf("Dropdown/Label"));

        t.Host.Tap("Dropdown");
        Assert.True(dropdown.IsExpanded);
        var list = t.Host.Find("Dropdown List");
        Assert.Same(list, dropdown.OpenList);
        Assert.Same(list.Transform, list.Transform.Parent!.GetChild(list.Transform.Parent.ChildCount - 1)); // drawn last
        Assert.Equal(["壱", "弐", "参"], Enumerable.Range(0, 3).Select(i => t.Host.TextOf($"Dropdown List/Item {i}")));
        // Three rows make the list 120 + 2 × 100 = 320 high, from 1000 down to 680, and the last
        // row starts 10 above its bottom edge.
        Assert.Equal(new RectF(100, 690, 600, 100), t.Host.Find("Dropdown List/Item 2").RectTransform!.CanvasRect);
        Assert.Equal(new RectF(100, 680, 600, 320), list.RectTransform!.CanvasRect);
        Assert.True(t.Host.Find("Dropdown List/Item 0").GetComponent<Toggle>()!.IsOn);   // the chosen one is checked
        Assert.False(t.Host.Find("Dropdown List/Item 2").GetComponent<Toggle>()!.IsOn);
        var texts = t.Host.VisibleTexts();
        Assert.True(texts.ToList().LastIndexOf("参") > texts.ToList().IndexOf("壱"));

        t.Host.Tap("Dropdown List/Item 2");     // lies over the cover button
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], heard);
        Assert.Equal(0, covered);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("参", t.Host.TextOf("Dropdown/Label"));
        // Closing has to take away the Blocker along with the list, since the Blocker catches taps
        // meant for the page.
        Assert.Null(t.Host.TryFind("Dropdown List"));
        Assert.Null(t.Host.TryFind("Blocker"));
    }

    [Fact]
    public void A_tap_beside_the_open_list_or_on_the_drop_down_closes_it_without_choosing()
    {
        using var t = new TestScene();
        var (dropdown, cover) = Build(t, "a", "b");
        var heard = 0;
        dropdown.OnValueChanged.AddListener(_ => heard++);
        var covered = 0;
        cover.OnClick.AddListener(() => covered++);
        t.Host.Step();

        // Two rows reach down only to 780, so the lower part of the cover lies clear of the list.
        t.Host.Tap("Dropdown");
        t.Host.Tap("Cover");                    // beside the list: the blocker takes it
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, covered);

        t.Host.Tap("Dropdown");
        t.Host.Tap("Dropdown");
        Assert.False(dropdown.IsExpanded);
        Assert.Null(t.Host.TryFind("Dropdown List"));
        Assert.Equal(0, heard);

        t.Host.Tap("Cover");                    // with the list closed, taps reach the page again
        Assert.Equal(1, covered);

        dropdown.Interactable = false;
        t.Host.Tap("Dropdown");
        Assert.False(dropdown.IsExpanded);

        dropdown.Interactable = true;
        t.Host.Tap("Dropdown");
        // The group sits on the canvas, above the drop-down, whose own Interactable stays true.
        // The list is found closed after the next frame.
        dropdown.GameObject.Parent!.AddComponent<CanvasGroup>().Interactable = false;
        t.Host.Step();
        Assert.False(dropdown.IsExpanded);     // a page frozen under an open list closes it
    }

    [Fact]
    public void Options_can_be_replaced_and_the_caption_follows_the_value()
    {
        using var t = new TestScene();
        var (dropdown, _) = Build(t, "日本語", "English");
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);
        t.Host.Step();

        dropdown.Value = 5;                     // clamped to the last option
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("English", t.Host.TextOf("Dropdown/Label"));
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal("日本語", t.Host.TextOf("Dropdown/Label"));
        // Only the assignment to Value is heard, and with the clamped index 1, not 5.
        // SetValueWithoutNotify changed the caption without raising the event.
        Assert.Equal([1], heard);

        dropdown.ClearOptions();
        Assert.Equal("", t.Host.TextOf("Dropdown/Label"));
        dropdown.AddOptions(["甲", "乙", "丙", "丁"]);
        dropdown.SetValueWithoutNotify(3);
        Assert.Equal("丁", t.Host.TextOf("Dropdown/Label"));
        // The rows come from the options held when the list opens: four, numbered 0 to 3, with
        // nothing left of the first two.
        t.Host.Tap("Dropdown");
        Assert.Equal("丁", t.Host.TextOf("Dropdown List/Item 3"));
        Assert.Null(t.Host.TryFind("Dropdown List/Item 4"));
    }

    /// <summary>A drop-down near the bottom of the screen whose template is a 400-high scroll view of 100-high rows.</summary>
    private static Dropdown BuildScrolling(TestScene t, int count)
    {
        var o = Box("Dropdown", t.Canvas(), 100, 150, 600, 100);
        o.AddComponent<Image>();
        var dropdown = o.AddComponent<Dropdown>();
        // Relative to the drop-down at y 150, the template spans -260 to 140 on the canvas, so
        // most of it hangs below y 0 and the list has to open upward.
        var template = Box("Template", o, 0, -410, 600, 400);
        var scroll = template.AddComponent<ScrollRect>();
        var viewport = Fill("Viewport", template);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = TopContent("Content", viewport, 100);
        var crt = content.RectTransform!;
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = crt;
        var item = Box("Item", content, 0, 0, 600, 100);
        item.AddComponent<Image>();
        item.AddComponent<Toggle>();
        Label("Item Label", item, "");
        dropdown.Template = template;
        dropdown.AddOptions(Enumerable.Range(1, count).Select(i => $"{i}番"));
        return dropdown;
    }

    [Theory]
    [InlineData(2, 200f)]     // a short list shrinks to its rows
    [InlineData(10, 400f)]    // a long one keeps the template's height and scrolls
    public void A_list_near_the_bottom_opens_upward_and_scrolls_when_long(int count, float height)
    {
        using var t = new TestScene();
        var dropdown = BuildScrolling(t, count);
        // Choosing the last option before opening lets the test see that the list opens with the
        // chosen row in view.
        dropdown.SetValueWithoutNotify(count - 1);
        t.Host.Step();

        t.Host.Tap("Dropdown");
        t.Host.Step();
        var list = t.Host.Find("Dropdown List").RectTransform!.CanvasRect;
        // The template hangs 10 below the drop-down's bottom; mirrored, the list starts 10 above
        // its top at 250, so at 260 for either height.
        Assert.Equal(new RectF(100, 260, 600, height), list);   // mirrored above the drop-down, 10 units off
        Assert.True(t.Host.IsVisible($"Dropdown List/Viewport/Content/Item {count - 1}"));
        // A 400-high list has room for four of the ten rows, so with the last in view the first is
        // scrolled out. Two rows both fit.
        Assert.Equal(count == 2, t.Host.IsVisible("Dropdown List/Viewport/Content/Item 0"));

        // This row is already the chosen one: tapping it keeps the value and still closes the
        // list.
        t.Host.Tap($"Dropdown List/Viewport/Content/Item {count - 1}");
        Assert.Equal(count - 1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
    }
}
