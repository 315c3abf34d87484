/*
 * Checks how anchors, pivot, offsets and scale become a rectangle in canvas units, with y growing
 * upwards from the bottom-left corner. Both tests place UI objects under a TestScene canvas, and
 * the expected numbers rest on a logical screen of 1080 × 1920.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class RectTransformTests
{
    [Fact]
    public void Anchors_pivot_and_offsets_place_a_rectangle_in_its_parent()
    {
        using var t = new TestScene();
        var canvas = t.Canvas();
        var panel = new GameObject("Panel", ui: true);
        panel.Transform.SetParent(canvas.Transform);
        var rt = panel.RectTransform!;
        rt.AnchorMin = new(0, 0.05f);
        rt.AnchorMax = new(1, 0.95f);
        rt.SizeDelta = new(-96, 0);                 // 48 margin on each side

        // The anchors span 1080 × 1728 from y = 0.05 · 1920 = 96; the size delta takes 96 off the
        // width, half on each side.
        Assert.Equal(new RectF(48, 96, 984, 1728), rt.CanvasRect);

        var icon = new GameObject("Icon", ui: true);
        icon.Transform.SetParent(panel.Transform);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new(1, 1);  // top-right corner
        irt.Pivot = new(1, 1);
        irt.SizeDelta = new(100, 50);
        irt.AnchoredPosition = new(-24, -24);
        Assert.Equal(new RectF(48 + 984 - 24 - 100, 96 + 1728 - 24 - 50, 100, 50), irt.CanvasRect);

        // Offsets are measured from the anchor, so the size becomes -24 - (-224) = 200 by -24 -
        // (-124) = 100.
        irt.OffsetMin = new(-224, -124);            // grow to the left and down, keep the top-right corner
        Assert.Equal(new Vector2(200, 100), irt.Size);
        Assert.Equal(new Vector2(-24, -24), irt.OffsetMax);

        icon.Transform.LocalScale = new(0.5f, 0.5f, 1);
        var r = irt.CanvasRect;
        Assert.Equal(100, r.Width, 3);              // scaled about the pivot
        Assert.Equal(48 + 984 - 24, r.XMax, 3);
        Assert.True(irt.ContainsCanvasPoint(new(r.XMax - 1, r.YMax - 1)));
        Assert.False(irt.ContainsCanvasPoint(new(r.X - 1, r.YMax - 1)));
    }

    [Fact]
    public void Local_position_of_a_rectangle_sets_its_anchored_position()
    {
        using var t = new TestScene();
        var canvas = t.Canvas();
        var img = new GameObject("Img", ui: true);
        img.Transform.SetParent(canvas.Transform);
        img.Transform.LocalPosition = new(120, -40, 0);
        Assert.Equal(new Vector2(120, -40), img.RectTransform!.AnchoredPosition);
        // With default anchors the position counts from the canvas centre, (540, 960).
        Assert.Equal(new Vector2(540 + 120, 960 - 40), img.RectTransform.CanvasRect.Center);
    }
}
