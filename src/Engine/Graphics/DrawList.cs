using System.Numerics;

namespace Kagemi.Engine;

/// <summary>A quad of the frame: corners bottom-left, top-left, top-right, bottom-right in canvas units.</summary>
public struct QuadCommand
{
    public Vector2 C0, C1, C2, C3;
    public Color Color;
    public Texture? Texture;
    /// <summary>Texture coordinates, 0 to 1, y down as pictures are stored.</summary>
    public RectF Uv;
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor;
    public GameObject? Source;
}

/// <summary>A line of placed glyphs in one face, size and colour.</summary>
public struct GlyphRunCommand
{
    public FontFace Face;
    public float Size;
    public bool Bold;
    public Color Color;
    public int First, Count;
    public GameObject? Source;
}

/// <summary>One glyph at its pen position on the baseline, in canvas units.</summary>
public record struct PlacedGlyph(int Codepoint, Vector2 Baseline);

public enum DrawCommandKind { Quad, Glyphs, PushClip, PopClip }

/// <summary>What one frame draws, in order, in canvas units with y up. Rebuilt every frame.</summary>
public sealed class DrawList
{
    public readonly List<(DrawCommandKind Kind, int Index)> Order = new();
    public readonly List<QuadCommand> Quads = new();
    public readonly List<GlyphRunCommand> Runs = new();
    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<RectF> Clips = new();
    public Color ClearColor = Color.Black;
    public Vector2 ScreenSize;

    public void Clear()
    {
        Order.Clear(); Quads.Clear(); Runs.Clear(); Glyphs.Clear(); Clips.Clear();
    }

    public void AddQuad(in QuadCommand q)
    {
        Order.Add((DrawCommandKind.Quad, Quads.Count));
        Quads.Add(q);
    }

    public void AddRun(GlyphRunCommand run, ReadOnlySpan<PlacedGlyph> glyphs)
    {
        run.First = Glyphs.Count;
        run.Count = glyphs.Length;
        foreach (var g in glyphs) Glyphs.Add(g);
        Order.Add((DrawCommandKind.Glyphs, Runs.Count));
        Runs.Add(run);
    }

    public void PushClip(RectF r)
    {
        Order.Add((DrawCommandKind.PushClip, Clips.Count));
        Clips.Add(r);
    }

    public void PopClip() => Order.Add((DrawCommandKind.PopClip, -1));

    /// <summary>Every character drawn this frame, for tests and the atlas builder.</summary>
    public IEnumerable<int> Codepoints() => Glyphs.Select(g => g.Codepoint);
}
