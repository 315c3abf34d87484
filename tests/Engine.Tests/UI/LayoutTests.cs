/*
 * Checks how VerticalLayoutGroup and ContentSizeFitter place and size rows in a list hanging from
 * the top of a panel. List builds the panel and the container, each test adds its own rows, and a
 * host step or LayoutPass.Rebuild runs the layout before canvas rectangles are read. Canvas y
 * grows upward, so expected row positions are subtracted from the panel's top at 1200.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A list container pinned to the top of a 600-wide panel, as a scroll view's content is.</summary>
    private static (GameObject Content, VerticalLayoutGroup Group) List(TestScene t)
    {
        var panel = Box("Panel", t.Canvas(), 100, 200, 600, 1000);
        var content = new GameObject("Content", ui: true);
        content.Transform.SetParent(panel.Transform);
        var rt = content.RectTransform!;
        // Both anchors lie on the parent's top edge and the pivot is at the top, so a new height
        // moves only the bottom edge. A SizeDelta.X of 0 keeps the width equal to the panel's 600;
        // the height of 50 is replaced by the fitter.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 50);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = 10;
        group.PaddingBottom = 20;
        group.PaddingLeft = 30;
        group.PaddingRight = 40;
        group.Spacing = 5;
        content.AddComponent<ContentSizeFitter>();
        return (content, group);
    }

    [Fact]
    public void Rows_stack_from_the_top_with_padding_and_spacing_and_the_content_grows_downward()
    {
        using var t = new TestScene();
        var (content, _) = List(t);
        var a = Box("A", content, 0, 0, 100, 100);
        var hidden = Box("Hidden", content, 0, 0, 100, 70);
        hidden.SetActive(false);
        var b = Box("B", content, 0, 0, 200, 60);
        t.Host.Step();

        // Panel top is at canvas y 1200; rows are widened to 600 - 30 - 40.
        Assert.Equal(new RectF(130, 1200 - 10 - 100, 530, 100), a.RectTransform!.CanvasRect);
        // B starts 10 + 100 + 5 = 115 below the top: the inactive row takes neither height nor
        // spacing. The content is 115 + 60 + 20 = 195 high.
        Assert.Equal(new RectF(130, 1200 - 115 - 60, 530, 60), b.RectTransform!.CanvasRect);
        Assert.Equal(new RectF(100, 1200 - 195, 600, 195), content.RectTransform!.CanvasRect);

        hidden.SetActive(true);
        Box("C", content, 0, 0, 100, 40);
        t.Host.Step();
        // Once active, the row takes its place by child order, between A and B, and pushes B down
        // by 70 + 5 to 190.
        Assert.Equal(1200 - 115 - 70, hidden.RectTransform!.CanvasRect.Y);
        Assert.Equal(1200 - 190 - 60, b.RectTransform.CanvasRect.Y);
        Assert.Equal(1200f, content.RectTransform.CanvasRect.YMax);           // the top stays put
        Assert.Equal(10 + 100 + 5 + 70 + 5 + 60 + 5 + 40 + 20, content.RectTransform.CanvasRect.Height);
    }

    [Fact]
    public void Rows_keep_their_width_without_force_expand_and_take_their_text_height_when_the_group_controls_heights()
    {
        using var t = new TestScene();
        var (content, group) = List(t);
        group.ChildForceExpandWidth = false;
        group.ChildControlHeight = true;
        var plain = Box("Plain", content, 0, 0, 200, 80);
        // 20 full-width characters at size 36 need 720 units: two lines in 530.
        var text = Box("Text", content, 0, 0, 530, 10).AddComponent<Text>();
        text.Value = new string('刀', 20);
        t.Host.Step();

        Assert.Equal(new RectF(130, 1200 - 10 - 80, 200, 80), plain.RectTransform!.CanvasRect);
        // The box was made 10 high; the group replaces that with two lines of 43.2, while the
        // plain box without text keeps its 80.
        Assert.Equal(36 * 1.2f * 2, text.RectTransform!.CanvasRect.Height, 3);
        Assert.Equal(2, text.Layout().Lines.Count);
    }

    [Fact]
    public void A_fitted_text_row_inside_a_fitted_list_settles_in_one_frame()
    {
        using var t = new TestScene();
        var (content, _) = List(t);
        var row = Box("Row", content, 0, 0, 100, 10);
        row.AddComponent<ContentSizeFitter>();
        var text = row.AddComponent<Text>();
        text.Value = "一行目\n二行目\n三行目";
        t.Host.Step();

        var three = 36 * 1.2f * 3;
        // The row must get its height from the text before the list adds up its rows, or the
        // content would still be sized for a row of 10.
        Assert.Equal(three, row.RectTransform!.CanvasRect.Height, 3);
        Assert.Equal(10 + three + 20, content.RectTransform!.CanvasRect.Height, 3);

        // Code that reads positions right after changing the rows lays them out on demand.
        text.Value = "一行目";
        // The rebuild is asked for the row alone, yet the parent list shrinks too, with no host
        // step between.
        LayoutPass.Rebuild(row.RectTransform);
        Assert.Equal(10 + 36 * 1.2f + 20, content.RectTransform.CanvasRect.Height, 3);
    }
}
