using System.Numerics;

namespace Kagemi.Engine;

/// <summary>The result of laying out a text in a box: glyphs on their baselines, relative to the box's top-left corner (y up, so lines go negative).</summary>
public sealed class LaidOutText
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<string> Lines = new();
    public float Width;
    public float Height;
}
