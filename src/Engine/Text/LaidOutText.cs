using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// The result of laying out a text in a box: glyphs on their baselines, relative to the box's
/// top-left corner (y up, so lines go negative), before each line is shifted for its alignment.
/// Lines holds what each line shows without markup (a picture as U+FFFC).
/// </summary>
public sealed class LaidOutText
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<string> Lines = new();
    public float Width;
    public float Height;

    /// <summary>The style of each glyph, in the order of <see cref="Glyphs"/>.</summary>
    public readonly List<TextStyle> Styles = new();
    public readonly List<TextLine> LineBoxes = new();
    public readonly List<TextRun> Runs = new();
    public readonly List<InlineSprite> Sprites = new();
    public readonly List<TextDecoration> Underlines = new();
    public readonly List<TextDecoration> Marks = new();
    public readonly List<TextLinkBox> Links = new();

    /// <summary>Every picture index the markup asked for and what it found, so a change of the set is noticed.</summary>
    internal readonly List<(int Index, Sprite? Found)> SpriteUses = new();

    public int LineCount => Lines.Count;

    /// <summary>How far a line moves right from the box's left edge for an alignment.</summary>
    public float AlignOffset(int line, float boxWidth, TextAlignment alignment)
    {
        if (line < 0 || line >= LineBoxes.Count) return 0;
        var l = LineBoxes[line];
        return alignment switch
        {
            // The indent stays part of the line; centring shares what is left of the box.
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => (boxWidth - l.Left - l.Width) / 2,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - l.Left - l.Width,
            _ => 0,
        };
    }

    /// <summary>The top of the text in a box of this height, for an alignment, relative to the box's top.</summary>
    public float BlockOffset(float boxHeight, TextAlignment alignment) => alignment switch
    {
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => -(boxHeight - Height) / 2,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => -(boxHeight - Height),
        _ => 0,
    };

    /// <summary>The link under a point given relative to the box's top-left corner, or none.</summary>
    public string? LinkAt(Vector2 point, Vector2 boxSize, TextAlignment alignment)
    {
        var top = BlockOffset(boxSize.Y, alignment);
        foreach (var link in Links)
        {
            var b = link.Box;
            var shifted = b with { X = b.X + AlignOffset(link.Line, boxSize.X, alignment), Y = b.Y + top };
            if (shifted.Contains(point)) return link.Id;
        }
        return null;
    }
}
