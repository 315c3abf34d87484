namespace Kagemi.Engine;

/// <summary>The part of a link on one line; a link that wraps has one box per line.</summary>
public readonly record struct TextLinkBox(string Id, RectF Box, int Line);
