using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class Text
{
    /// <summary>The id of the link under a point of the canvas, or none; the element may be moved, scaled or turned.</summary>
    public string? GetLinkAt(Vector2 canvasPoint)
    {
        if (RectTransform is not { } rt || !Matrix4x4.Invert(rt.LocalToWorld, out var inverse)) return null;
        var l = Layout();
        if (l.Links.Count == 0) return null;
        var p = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        var r = rt.Rect;
        return l.LinkAt(new Vector2(p.X - r.X, p.Y - r.YMax), r.Size, Alignment);
    }

    /// <summary>Where a link lies on the canvas, one box per line it covers; empty when the text has no such link.</summary>
    public List<RectF> GetLinkCanvasRects(string id)
    {
        var boxes = new List<RectF>();
        if (RectTransform is not { } rt) return boxes;
        var l = Layout();
        var r = rt.Rect;
        var origin = new Vector2(r.X, r.YMax + l.BlockOffset(r.Height, Alignment));
        var m = rt.LocalToWorld;
        foreach (var link in l.Links)
        {
            if (!string.Equals(link.Id, id, StringComparison.Ordinal)) continue;
            var b = Shift(l, link.Box, link.Line, origin, r.Width);
            var a = Corner(b.X, b.Y, m);
            var c = Corner(b.XMax, b.YMax, m);
            var d = Corner(b.X, b.YMax, m);
            var e = Corner(b.XMax, b.Y, m);
            boxes.Add(RectF.FromMinMax(Vector2.Min(Vector2.Min(a, c), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, c), Vector2.Max(d, e))));
        }
        return boxes;
    }
}
