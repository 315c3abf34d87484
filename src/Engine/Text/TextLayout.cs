namespace Kagemi.Engine;

/// <summary>
/// Lays out text: explicit line breaks, and wrapping at the box width the way Japanese is set
/// (<see cref="LineBreakRules"/>); with markup, the styles, indents, pictures and links of its tags.
/// </summary>
public static class TextLayout
{
    /// <summary>Plain text, shown exactly as written.</summary>
    public static LaidOutText Layout(IFontMetrics fonts, string text, FontFace face, float size, float lineSpacing, float? wrapWidth) =>
        Layout(fonts, text, new TextFormat(face, size, lineSpacing, wrapWidth, RichText: false));

    /// <summary>Text with its markup applied when the format says so; "&lt;sprite=N&gt;" takes the Nth of <paramref name="sprites"/>.</summary>
    public static LaidOutText Layout(IFontMetrics fonts, string text, in TextFormat format, IReadOnlyList<Sprite?>? sprites = null) =>
        RichTextLayout.Build(fonts, text ?? "", format, sprites);

    public static float Measure(IFontMetrics fonts, string s, FontFace face, float size)
    {
        var w = 0f;
        foreach (var r in s.EnumerateRunes()) w += fonts.Advance(face, r.Value, size);
        return w;
    }

    /// <summary>Kana, CJK ideographs, full-width forms and CJK punctuation.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;
}
