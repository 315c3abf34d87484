using SkiaSharp;

namespace Kagemi.Engine;

/// <summary>
/// A font file's measures for text layout (character map, advances, the horizontal header's
/// ascender, descender and line gap, in font units), read through SkiaSharp so measuring works
/// before any window exists. The raw bytes stay available for the rasteriser of the renderer.
/// A face lives as long as the process that measures with it.
/// </summary>
internal sealed class FontFile
{
    private readonly SKTypeface typeface;
    // At one unit per unit, unhinted and linear, a glyph's width is its advance in font units.
    private readonly SKFont units;
    private readonly Dictionary<int, (ushort Glyph, int Advance)> cache = new();
    private readonly Lock gate = new();

    public string Path { get; }
    public byte[] Bytes { get; }
    public int UnitsPerEm { get; }
    /// <summary>Ascender, in font units (positive, above the baseline).</summary>
    public int Ascender { get; }
    /// <summary>Descender, in font units (negative, below the baseline).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    public FontFile(string path)
    {
        Path = path;
        Bytes = File.ReadAllBytes(path);
        using var data = SKData.CreateCopy(Bytes);
        typeface = SKTypeface.FromData(data)
            ?? throw new InvalidDataException($"The font '{path}' cannot be read: it is not a TrueType or OpenType file (a font collection or another file?). Install the IPA fonts (fonts-ipafont).");
        UnitsPerEm = typeface.UnitsPerEm;
        if (UnitsPerEm <= 0)
            throw new InvalidDataException($"The font '{path}' cannot be read: its units per em are zero. Install the IPA fonts (fonts-ipafont).");
        units = new SKFont(typeface, UnitsPerEm) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        var m = units.Metrics;
        Ascender = (int)MathF.Round(-m.Ascent);
        Descender = (int)MathF.Round(-m.Descent);
        LineGap = (int)MathF.Round(m.Leading);
    }

    public bool HasGlyph(int codepoint) => Lookup(codepoint).Glyph != 0;

    /// <summary>Advance width of a character in font units (that of the missing glyph when absent).</summary>
    public int AdvanceUnits(int codepoint) => Lookup(codepoint).Advance;

    /// <summary>The scale the rasteriser uses for a pixel height (ascender to descender), in pixels per unit.</summary>
    public float ScaleForPixelHeight(float pixels) => pixels / (Ascender - Descender);

    private (ushort Glyph, int Advance) Lookup(int codepoint)
    {
        lock (gate)
        {
            if (cache.TryGetValue(codepoint, out var known)) return known;
            var glyph = codepoint is >= 0 and <= 0x10FFFF ? units.GetGlyph(codepoint) : (ushort)0;
            var entry = (glyph, (int)MathF.Round(units.GetGlyphWidths([glyph])[0]));
            cache[codepoint] = entry;
            return entry;
        }
    }
}
