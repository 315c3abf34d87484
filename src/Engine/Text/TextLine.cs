namespace Kagemi.Engine;

/// <summary>
/// One laid-out line: its glyphs, its indent (the margin in force at its first character), the
/// width of what it shows, its top, its baseline, its pitch to the next line and its largest size.
/// Vertical positions are relative to the top of the text (y up, so they go negative).
/// </summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Left, float Width, float Top, float Baseline, float Pitch, float Size);
