namespace Kagemi.Engine;

/// <summary>
/// How a stretch of laid-out text looks once its markup is applied: the size in canvas units,
/// bold, the colour (none: the element's own, so fades and tints reach it), an underline, the
/// highlight behind it (none: no highlight) and the id of the link it belongs to (none: no link).
/// </summary>
public readonly record struct TextStyle(float Size, bool Bold, Color? Color, bool Underline, Color? Mark, string? Link);
