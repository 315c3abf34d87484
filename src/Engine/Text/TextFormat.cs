namespace Kagemi.Engine;

/// <summary>
/// What a layout needs besides the text: face, size of the element, line spacing, the width to
/// wrap at (none or not positive: no wrapping), whether markup is applied, and the element's bold.
/// </summary>
public readonly record struct TextFormat(FontFace Face, float Size, float LineSpacing = 1f, float? WrapWidth = null, bool RichText = true, bool Bold = false);
