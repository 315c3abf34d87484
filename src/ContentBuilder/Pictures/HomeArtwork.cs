/*
 * Paints the home page's pictures at fixed pixel sizes and writes the positions they are shown at.
 * Each picture is built by painting layers over one another on a fresh raster, so the order of the
 * Painter calls decides what stays visible. Frame draws the top version and mirrors it for the
 * bottom, with Asanoha supplying its faded pattern. Only Ornament needs a TextSetter, for its
 * lettering.
 */
using KagemiContent.Fonts;
using KagemiContent.Imaging;

namespace KagemiContent.Pictures;

/// <summary>
/// The home page's exhibition artwork: a dark room with faint seigaiha and a pool of light, frames of
/// black lacquer with a gold double rule over a band of asanoha, and a gold crest as the ornament.
/// </summary>
internal static class HomeArtwork
{
    public static Raster Background()
    {
        var r = new Raster(1080, 1920);
        // The ground goes first; the waves and both glows are blended over it.
        Painter.Gradient(r, Rgba.Hex("#2a221c"), PictureStyle.Lacquer);
        Painter.Seigaiha(r, 90, PictureStyle.Gold.WithAlpha(0.07f), 2f);
        Painter.Glow(r, 440, 760, 900, Rgba.Hex("#7a6038"), 0.28f);
        Painter.Glow(r, 440, 1700, 500, PictureStyle.Lacquer, 0.6f);
        return r;
    }

    public static Raster Frame(bool top)
    {
        var r = new Raster(1080, 200);
        Asanoha(r, 60, 150, PictureStyle.Gold, 0.35f);
        Painter.FillRect(r, 0, 0, 1080, 56, PictureStyle.Lacquer);
        Painter.Line(r, 0, 57, 1080, 57, 3, PictureStyle.Gold);
        Painter.Line(r, 0, 67, 1080, 67, 1.2f, PictureStyle.Gold);
        // A diamond centred on the thick rule at (540, 57), 16 pixels to each corner, painted
        // after the rules so that it covers them.
        Painter.Polygon(r, PictureStyle.Gold, (540, 41), (556, 57), (540, 73), (524, 57));
        if (!top) return Flipped(r);
        return r;
    }

    /// <summary>A chrysanthemum-like crest of sixteen petals in gold rings: the exhibition's mark.</summary>
    public static Raster Ornament(TextSetter mincho)
    {
        var r = new Raster(480, 480);
        const float c = 240;
        Painter.Ring(r, c, c, 220, 4, PictureStyle.Gold);
        Painter.Ring(r, c, c, 206, 1.5f, PictureStyle.Gold.WithAlpha(0.8f));
        for (var i = 0; i < 16; i++)
        {
            // Petals stand 22.5° apart, and the same angle turns each ellipse to point outward.
            // For i = 4 the angle is 90° and the centre (240, 370).
            var a = i * MathF.Tau / 16;
            var px = c + MathF.Cos(a) * 130; var py = c + MathF.Sin(a) * 130;
            // A petal: an ellipse along the radius.
            Painter.Ellipse(r, px, py, 62, 20, a, PictureStyle.Gold.WithAlpha(0.85f));
        }
        // Must follow the petals and precede the lettering, which would otherwise be painted over.
        Painter.Disc(r, c, c, 70, PictureStyle.Lacquer);
        Painter.Ring(r, c, c, 70, 3, PictureStyle.Gold);
        mincho.DrawLine(r, "影見", c, c + 22, 60, PictureStyle.Gold, TextSetter.Align.Centre, 0.02f);
        return r;
    }

    private static void Asanoha(Raster r, float top, float bottom, Rgba gold, float strength)
    {
        // Rows of equilateral triangles: side 60, height about 51.96.
        const float s = 60; var hgt = s * MathF.Sqrt(3) / 2;
        var lines = new List<(float, float, float, float)>();
        for (var j = -1; j * hgt <= r.Height + hgt; j++)
        {
            // Odd rows shift by half a side, so the tips of one row meet the base corners of the
            // next. The test also holds for j = -1.
            var y0 = j * hgt; var y1 = y0 + hgt; var off = (j & 1) == 0 ? 0 : s / 2;
            for (var i = -2; i * s <= r.Width + s; i++)
            {
                var ax = i * s + off;
                // The triangle's centre lies a third of its height from the base; a spoke runs to
                // it from each corner.
                var cx = ax + s / 2; var cy = y1 - hgt / 3;
                lines.Add((ax, y1, ax + s, y1)); lines.Add((ax, y1, ax + s / 2, y0));
                lines.Add((ax, y1, cx, cy)); lines.Add((ax + s, y1, cx, cy)); lines.Add((ax + s / 2, y0, cx, cy));
            }
        }
        // The lines get a raster of their own so that strength and fade are applied once per
        // pixel, even where lines cross.
        var band = new Raster(r.Width, r.Height);
        foreach (var (x0, y0, x1, y1) in lines) Painter.Line(band, x0, y0, x1, y1, 1.5f, gold);
        for (var y = 0; y < r.Height; y++)
        {
            // Full at top, nothing at bottom, and zero outside; bottom must exceed top. With 60
            // and 150, row 105 gets 0.5, so a strength of 0.35 becomes 0.175.
            var fade = y < top || y > bottom ? 0 : 1 - (y - top) / (bottom - top);
            for (var x = 0; x < r.Width; x++)
            {
                var c = band[x, y];
                if (c.A > 0) r.Blend(x, y, c, strength * fade);
            }
        }
    }

    /// <summary>
    /// Reverses the rows only; left and right stay as they are.
    /// </summary>
    private static Raster Flipped(Raster src)
    {
        var r = new Raster(src.Width, src.Height);
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++) r[x, src.Height - 1 - y] = src[x, y];
        return r;
    }

    /// <summary>Where the pictures sit on the home page (its picture area's local units, y up).</summary>
    public static byte[] Layout() => Build.JsonText.Write(w =>
    {
        w.WriteStartObject();
        // These positions are independent of the raster sizes above; resizing a picture does not
        // change them.
        Build.JsonWriterExtensions.Vector(w, "backgroundPosition", System.Numerics.Vector3.Zero);
        Build.JsonWriterExtensions.Vector(w, "ornamentPosition", new System.Numerics.Vector3(300, 640, 0));
        Build.JsonWriterExtensions.Vector(w, "assetOffset", new System.Numerics.Vector3(0, -60, 0));
        w.WriteEndObject();
    });
}
