namespace Kagemi.Engine;

/// <summary>A picture placed in a line of text, in the same space as the glyphs.</summary>
public readonly record struct InlineSprite(Sprite Sprite, RectF Box, int Line);
