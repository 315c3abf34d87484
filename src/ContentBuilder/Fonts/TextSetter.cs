using KagemiContent.Imaging;

namespace KagemiContent.Fonts;

/// <summary>Sets lines of text in one face onto pictures, across or top to bottom as Japanese is written.</summary>
internal sealed class TextSetter(TrueTypeFont font)
{
    /// <summary>Characters that turn a quarter turn when written top to bottom.</summary>
    private const string Turned = "ー～…‥－—（）「」『』〔〕［］〈〉《》【】";

    public TrueTypeFont Font { get; } = font;

    public float Measure(string text, float size, float tracking = 0)
    {
        var scale = size / Font.UnitsPerEm;
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Font.Advance(Font.GlyphOf(r.Value)) * scale + tracking * size;
        return text.Length == 0 ? 0 : w - tracking * size;
    }

    public enum Align { Left, Centre, Right }

    /// <summary>One line across, its baseline at <paramref name="baseline"/>.</summary>
    public void DrawLine(Raster target, string text, float x, float baseline, float size, Rgba colour, Align align = Align.Left, float tracking = 0)
    {
        var w = Measure(text, size, tracking);
        if (align == Align.Centre) x -= w / 2;
        else if (align == Align.Right) x -= w;
        var scale = size / Font.UnitsPerEm;
        foreach (var r in text.EnumerateRunes())
        {
            var g = Font.GlyphOf(r.Value);
            DrawGlyph(target, g, x, baseline, scale, colour, turned: false);
            x += Font.Advance(g) * scale + tracking * size;
        }
    }

    /// <summary>
    /// One column top to bottom, centred on <paramref name="centreX"/>, starting at <paramref name="top"/>;
    /// each character takes one em plus <paramref name="tracking"/> ems. Returns the column's length.
    /// </summary>
    public float DrawColumn(Raster target, string text, float centreX, float top, float size, Rgba colour, float tracking = 0.1f)
    {
        var scale = size / Font.UnitsPerEm;
        var y = top;
        foreach (var r in text.EnumerateRunes())
        {
            var g = Font.GlyphOf(r.Value);
            var ch = r.ToString();
            var baseline = y + size * 0.88f;
            if (ch is "、" or "。")
                DrawGlyph(target, g, centreX - size * 0.5f + size * 0.6f, baseline - size * 0.6f, scale, colour, false);
            else if (Turned.Contains(ch, StringComparison.Ordinal))
                DrawGlyph(target, g, centreX, y + size * 0.5f, scale, colour, turned: true);
            else
                DrawGlyph(target, g, centreX - Font.Advance(g) * scale / 2, baseline, scale, colour, false);
            y += size * (1 + tracking);
        }
        return y - top;
    }

    public float ColumnLength(string text, float size, float tracking = 0.1f) => text.EnumerateRunes().Count() * size * (1 + tracking);

    /// <summary>The coverage of one glyph, placed with its origin at (x, baseline); turned glyphs rotate about (x, baseline) as their centre.</summary>
    private void DrawGlyph(Raster target, int glyph, float x, float baseline, float scale, Rgba colour, bool turned)
    {
        var outline = Font.Outline(glyph);
        if (outline.Count == 0) return;
        var em = Font.UnitsPerEm;
        var adv = Font.Advance(glyph);
        var mapped = outline.Select(c => c.Select(p =>
        {
            if (!turned) return (X: x + p.X * scale, Y: baseline - p.Y * scale);
            // Turn a quarter clockwise about the em box centre, which sits at (x, baseline) here.
            var cx = adv / 2f; var cy = em * 0.38f;
            var dx = p.X - cx; var dy = p.Y - cy;
            return (X: x + dy * scale, Y: baseline + dx * scale);
        }).ToList()).ToList();
        var minX = mapped.SelectMany(c => c).Min(p => p.X); var maxX = mapped.SelectMany(c => c).Max(p => p.X);
        var minY = mapped.SelectMany(c => c).Min(p => p.Y); var maxY = mapped.SelectMany(c => c).Max(p => p.Y);
        var ox = (int)MathF.Floor(minX) - 1; var oy = (int)MathF.Floor(minY) - 1;
        var w = (int)MathF.Ceiling(maxX) - ox + 2; var h = (int)MathF.Ceiling(maxY) - oy + 2;
        var rast = new CoverageRasterizer(w, h);
        foreach (var c in mapped) rast.AddPolygon(c.Select(p => (p.X - ox, p.Y - oy)).ToList());
        var cov = rast.Coverage();
        for (var py = 0; py < h; py++)
            for (var px = 0; px < w; px++)
            {
                var a = cov[py * w + px];
                if (a > 0) target.Blend(ox + px, oy + py, colour, a);
            }
    }
}
