namespace Kagemi.Engine;

/// <summary>
/// Font measures without a font file, matching the fixed-pitch IPA faces closely: full-width
/// characters advance one em, the rest half an em. Used by the headless host.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float Advance(FontFace face, int codepoint, float size) =>
        codepoint is '\n' or '\r' ? 0 : IsFullWidth(codepoint) ? size : size * 0.5f;

    public float Ascent(FontFace face, float size) => size * 0.88f;

    public float LineHeight(FontFace face, float size) => size * 1.2f;

    public static bool IsFullWidth(int cp) =>
        TextLayout.IsCjk(cp) && cp is not (>= 0xFF61 and <= 0xFF9F) || cp is >= 0x20000 and <= 0x3FFFF;
}
