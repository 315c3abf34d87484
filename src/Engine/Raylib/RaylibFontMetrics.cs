namespace Kagemi.Engine;

/// <summary>
/// Measures of the IPA faces read from the font files themselves, so the layout of a text and
/// the glyphs the window draws agree. A size is the em: a full-width character advances by it.
/// Works without a window.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    internal const int IdeographicSpace = 0x3000;
    private readonly FontFile gothic;
    private readonly FontFile mincho;

    public RaylibFontMetrics() : this(FontFiles.Locate(FontFace.Gothic), FontFiles.Locate(FontFace.Mincho)) { }

    public RaylibFontMetrics(string gothicPath, string minchoPath)
    {
        gothic = new FontFile(gothicPath);
        mincho = minchoPath == gothicPath ? gothic : new FontFile(minchoPath);
    }

    internal FontFile File(FontFace face) => face == FontFace.Mincho ? mincho : gothic;

    public float Advance(FontFace face, int codepoint, float size)
    {
        if (codepoint is '\n' or '\r') return 0;
        // The ideographic space is a full em by definition; some rasterisers give it none.
        if (codepoint == IdeographicSpace) return size;
        var f = File(face);
        return f.AdvanceUnits(codepoint) * size / f.UnitsPerEm;
    }

    public float Ascent(FontFace face, float size)
    {
        var f = File(face);
        return f.Ascender * size / f.UnitsPerEm;
    }

    /// <summary>
    /// The font's own line distance, but at least 1.2 em: the IPA faces fill the em and have no
    /// line gap, so lines would touch; the headless measures use the same 1.2, so layouts made
    /// against them keep their line count in the window.
    /// </summary>
    public float LineHeight(FontFace face, float size)
    {
        var f = File(face);
        return MathF.Max((f.Ascender - f.Descender + f.LineGap) * size / f.UnitsPerEm, size * MinimumLineHeight);
    }

    private const float MinimumLineHeight = 1.2f;

    public bool HasGlyph(FontFace face, int codepoint) => File(face).HasGlyph(codepoint);
}
