namespace Kagemi.Engine;

public enum FontFace { Gothic, Mincho }

/// <summary>Glyph measures of the app's fonts, in canvas units for a given font size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after this character.</summary>
    float Advance(FontFace face, int codepoint, float size);
    /// <summary>Distance from the top of a line to the baseline.</summary>
    float Ascent(FontFace face, float size);
    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(FontFace face, float size);
}
