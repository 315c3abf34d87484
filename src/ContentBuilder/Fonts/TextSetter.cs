using KagemiContent.Imaging;
using SkiaSharp;

namespace KagemiContent.Fonts;

/// <summary>Sets lines of text in one face onto pictures, across or top to bottom as Japanese is written.</summary>
internal sealed class TextSetter(SKTypeface typeface)
{
    /// <summary>Characters that turn a quarter turn when written top to bottom.</summary>
    private const string Turned = "ー～…‥－—（）「」『』〔〕［］〈〉《》【】";

    public static TextSetter Load(string path) =>
        new(SKTypeface.FromFile(path) ?? throw new InvalidDataException($"{path} is not a font Skia can read; point it at the IPA font's .ttf file."));

    /// <summary>
    /// Unhinted outlines at fractional positions, placed by their design advances: the same text at the
    /// same size looks the same wherever it is set.
    /// </summary>
    private SKFont Font(float size) => new(typeface, size)
    {
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
    };

    public float Measure(string text, float size, float tracking = 0)
    {
        using var font = Font(size);
        return Measure(font, text, size, tracking);
    }

    private static float Measure(SKFont font, string text, float size, float tracking)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += font.MeasureText(r.ToString()) + tracking * size;
        return text.Length == 0 ? 0 : w - tracking * size;
    }

    public enum Align { Left, Centre, Right }

    /// <summary>One line across, its baseline at <paramref name="baseline"/>.</summary>
    public void DrawLine(Raster target, string text, float x, float baseline, float size, Rgba colour, Align align = Align.Left, float tracking = 0)
    {
        using var font = Font(size);
        var w = Measure(font, text, size, tracking);
        if (align == Align.Centre) x -= w / 2;
        else if (align == Align.Right) x -= w;
        Coverage.Blend(target, x - size, baseline - size * 1.3f, w + 2 * size, size * 1.8f, colour, (canvas, paint) =>
        {
            var pen = x;
            foreach (var r in text.EnumerateRunes())
            {
                var ch = r.ToString();
                canvas.DrawText(ch, pen, baseline, SKTextAlign.Left, font, paint);
                pen += font.MeasureText(ch) + tracking * size;
            }
        });
    }

    /// <summary>
    /// One column top to bottom, centred on <paramref name="centreX"/>, starting at <paramref name="top"/>;
    /// each character takes one em plus <paramref name="tracking"/> ems. Returns the column's length.
    /// </summary>
    public float DrawColumn(Raster target, string text, float centreX, float top, float size, Rgba colour, float tracking = 0.1f)
    {
        using var font = Font(size);
        var length = ColumnLength(text, size, tracking);
        Coverage.Blend(target, centreX - size * 1.5f, top - size, size * 3, length + size * 2, colour, (canvas, paint) =>
        {
            var y = top;
            foreach (var r in text.EnumerateRunes())
            {
                var ch = r.ToString();
                var advance = font.MeasureText(ch);
                var baseline = y + size * 0.88f;
                if (ch is "、" or "。")
                    canvas.DrawText(ch, centreX + size * 0.1f, baseline - size * 0.6f, SKTextAlign.Left, font, paint);
                else if (Turned.Contains(ch, StringComparison.Ordinal))
                {
                    // A quarter turn clockwise about the middle of the em box, which lands on the column's centre line.
                    canvas.Save();
                    canvas.Translate(centreX - size * 0.38f, y + size * 0.5f - advance / 2);
                    canvas.RotateDegrees(90);
                    canvas.DrawText(ch, 0, 0, SKTextAlign.Left, font, paint);
                    canvas.Restore();
                }
                else
                    canvas.DrawText(ch, centreX - advance / 2, baseline, SKTextAlign.Left, font, paint);
                y += size * (1 + tracking);
            }
        });
        return length;
    }

    public float ColumnLength(string text, float size, float tracking = 0.1f) => text.EnumerateRunes().Count() * size * (1 + tracking);
}
