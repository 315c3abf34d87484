namespace Kagemi.Engine;

/// <summary>Consecutive glyphs drawn alike (size, bold, colour; none for the element's colour): one glyph run when drawn.</summary>
public readonly record struct TextRun(int First, int Count, float Size, bool Bold, Color? Color);
