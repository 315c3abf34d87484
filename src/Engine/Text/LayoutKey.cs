namespace Kagemi.Engine;

/// <summary>Everything a text's layout depends on besides its picture set.</summary>
internal readonly record struct LayoutKey(string Text, float Size, FontFace Face, float LineSpacing, float? Wrap, IFontMetrics? Fonts, bool RichText, bool Bold);
