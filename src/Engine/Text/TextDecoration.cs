namespace Kagemi.Engine;

/// <summary>An underline or a highlight box on one line, before alignment; none as colour means the element's colour.</summary>
public readonly record struct TextDecoration(RectF Box, Color? Color, int Line);
