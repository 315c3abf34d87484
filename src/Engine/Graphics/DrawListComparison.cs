using System.Runtime.InteropServices;

namespace Kagemi.Engine;

/// <summary>Whether two frames' draw lists put the same pixels on screen.</summary>
internal static class DrawListComparison
{
    /// <summary>
    /// Compares what is drawn, not who drew it (the source objects are left out). Pictures are
    /// compared by identity: a texture written in place asks for its redraw itself.
    /// </summary>
    public static bool Same(DrawList a, DrawList b)
    {
        if (a.ClearColor != b.ClearColor || a.ScreenSize != b.ScreenSize) return false;
        if (!Span(a.Order).SequenceEqual(Span(b.Order)) || !Span(a.Glyphs).SequenceEqual(Span(b.Glyphs)) || !Span(a.Clips).SequenceEqual(Span(b.Clips)))
            return false;
        var qa = Span(a.Quads);
        var qb = Span(b.Quads);
        if (qa.Length != qb.Length) return false;
        for (var i = 0; i < qa.Length; i++)
            if (!Same(qa[i], qb[i])) return false;
        var ra = Span(a.Runs);
        var rb = Span(b.Runs);
        if (ra.Length != rb.Length) return false;
        for (var i = 0; i < ra.Length; i++)
            if (!Same(ra[i], rb[i])) return false;
        return true;
    }

    private static bool Same(in QuadCommand a, in QuadCommand b) =>
        a.C0 == b.C0 && a.C1 == b.C1 && a.C2 == b.C2 && a.C3 == b.C3 && a.Color == b.Color
        && ReferenceEquals(a.Texture, b.Texture) && a.Uv == b.Uv && a.CornerRadius == b.CornerRadius
        && a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor;

    private static bool Same(in GlyphRunCommand a, in GlyphRunCommand b) =>
        a.Face == b.Face && a.Size == b.Size && a.Bold == b.Bold && a.Color == b.Color && a.First == b.First && a.Count == b.Count;

    private static ReadOnlySpan<T> Span<T>(List<T> list) => CollectionsMarshal.AsSpan(list);
}
