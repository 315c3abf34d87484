/*
 * Renders one still per tour feature by choosing a stretch of the blade, a side and a light
 * direction, then draws a frame over the result. Sugata alone uses an oriented view of the whole
 * sword; the other features go through the Stretch helper, which fixes the size and background.
 */
using KagemiContent.Blade;
using KagemiContent.Exhibition;
using KagemiContent.Imaging;
using KagemiContent.Pictures;
using KagemiContent.Render;

namespace KagemiContent.Tour;

/// <summary>The picture shown with each tour step: a close look at the same feature, framed in a gold hairline.</summary>
internal static class TourPictures
{
    public const int Width = 640, Height = 400;

    /// <summary>
    /// Stretches run in centimetres along the length: negative values lie on the tang and L is the
    /// tip. With L = 70, Hamon covers 43.4 ± 7, so 36.4 to 50.4. Ura shows the back of the tang
    /// when MeiUra has text, otherwise 16 cm of blade, the same choice TourPlan.PoseOf makes.
    /// </summary>
    public static Raster Of(TourFeature feature, SwordModel model)
    {
        var shape = model.Shape; var L = shape.Length; var sword = model.Sword;
        Raster pic = feature switch
        {
            TourFeature.Sugata => BladeViews.Oriented(model, shape.Centre((L - shape.TangLength) / 2), BladeViews.UpFor(20),
                shape.Total * 0.46f, Width, Height, background: PictureStyle.Room(Width, Height), lightSpan: shape.Total * 0.5f),
            TourFeature.Kissaki => Stretch(model, L - sword.KissakiLength * 3.2f - 1, L + 0.6f),
            TourFeature.Hamon => Stretch(model, L * 0.62f - 7, L * 0.62f + 7),
            TourFeature.Jigane => Stretch(model, L * 0.45f - 3.2f, L * 0.45f + 3.2f),
            TourFeature.Shinogi => Stretch(model, L * 0.35f - 4.5f, L * 0.35f + 4.5f, lightSide: -1),
            TourFeature.Nakago => Stretch(model, -shape.TangLength - 0.4f, 1.2f),
            TourFeature.Ura => sword.MeiUra.Length > 0
                ? Stretch(model, -shape.TangLength - 0.4f, 1.2f, front: false)
                : Stretch(model, L * 0.55f - 8, L * 0.55f + 8, front: false),
            _ => Stretch(model, L - sword.KissakiLength * 4 - 2, L + 0.6f, lightSide: -1),
        };
        // Drawn last so that it lies over the render, inset 4 pixels on each side (640 - 8 = 632
        // wide).
        Painter.Frame(pic, 4, 4, Width - 8, Height - 8, 12, 2, PictureStyle.Gold.WithAlpha(0.8f));
        return pic;
    }

    private static Raster Stretch(SwordModel model, float s0, float s1, bool front = true, float lightSide = 1) =>
        BladeViews.Stretch(model, s0, s1, Width, Height, front, PictureStyle.Room(Width, Height), lightSide);
}
