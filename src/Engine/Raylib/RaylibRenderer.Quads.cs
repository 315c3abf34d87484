using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kagemi.Engine;

internal sealed partial class RaylibRenderer
{
    private const float AxisTolerance = 0.01f;
    private readonly List<Vector2> outer = new();
    private readonly List<Vector2> inner = new();
    private readonly List<Vector2> edge = new();
    private readonly List<Vector2> edgeUv = new();
    private readonly List<Vector2> fringe = new();
    private readonly List<Vector2> normals = new();

    /// <summary>
    /// How far a slanted or curved edge fades out, in window pixels. The window has no multisampling
    /// (on a software rasteriser it made every frame about three times as dear), so these edges carry
    /// their own soft rim; straight edges along the pixels need none.
    /// </summary>
    private const float FringeWidth = 1f;

    private void DrawQuad(in QuadCommand q)
    {
        var texture = white;
        if (q.Texture != null)
        {
            texture = textures.Get(q.Texture).Id;
            // A disposed picture draws nothing rather than a flat box of its tint.
            if (texture == 0) return;
        }
        var p0 = ToWindow(q.C0);
        var p1 = ToWindow(q.C1);
        var p2 = ToWindow(q.C2);
        var p3 = ToWindow(q.C3);
        var uv = q.Uv;
        Vector2 t0 = new(uv.X, uv.YMax), t1 = new(uv.X, uv.Y), t2 = new(uv.XMax, uv.Y), t3 = new(uv.XMax, uv.YMax);

        var axisAligned = MathF.Abs(p0.X - p1.X) < AxisTolerance && MathF.Abs(p2.X - p3.X) < AxisTolerance
            && MathF.Abs(p0.Y - p3.Y) < AxisTolerance && MathF.Abs(p1.Y - p2.Y) < AxisTolerance;
        if (axisAligned && (q.CornerRadius > 0 || q.OutlineWidth > 0))
        {
            DrawPanel(q, texture, p0, p1, p3, t0, t1, t3);
            return;
        }
        if (q.Color.A8 == 0) return;
        var color = ToRaylib(q.Color);
        EmitQuad(texture, color, p1, t1, p0, t0, p3, t3, p2, t2);
        if (axisAligned) return;
        edge.Clear();
        edgeUv.Clear();
        edge.AddRange([p1, p0, p3, p2]);
        edgeUv.AddRange([t1, t0, t3, t2]);
        Feather(texture, color, edge, edgeUv);
    }

    /// <summary>An axis-aligned panel with rounded corners and/or a hairline outline inside its edge.</summary>
    private void DrawPanel(in QuadCommand q, uint texture, Vector2 p0, Vector2 p1, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t3)
    {
        float left = MathF.Min(p0.X, p3.X), right = MathF.Max(p0.X, p3.X);
        float top = MathF.Min(p0.Y, p1.Y), bottom = MathF.Max(p0.Y, p1.Y);
        float w = right - left, h = bottom - top;
        if (w <= 0 || h <= 0) return;
        var radius = Math.Clamp(q.CornerRadius * scale, 0, MathF.Min(w, h) / 2);
        var segments = radius < 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 2), 2, 24);

        // Texture coordinates follow the corners, so a mirrored quad keeps its mirrored picture.
        float uLeft = p0.X <= p3.X ? t0.X : t3.X, uRight = p0.X <= p3.X ? t3.X : t0.X;
        float vTop = p1.Y <= p0.Y ? t1.Y : t0.Y, vBottom = p1.Y <= p0.Y ? t0.Y : t1.Y;
        Vector2 Uv(Vector2 p) => new(uLeft + (p.X - left) / w * (uRight - uLeft), vTop + (p.Y - top) / h * (vBottom - vTop));

        Contour(outer, left, top, right, bottom, radius, 0, segments);
        if (q.Color.A8 > 0)
        {
            var fill = ToRaylib(q.Color);
            var center = new Vector2(left + w / 2, top + h / 2);
            for (var i = 0; i < outer.Count; i++)
            {
                var a = outer[i];
                var b = outer[(i + 1) % outer.Count];
                EmitQuad(texture, fill, center, Uv(center), a, Uv(a), b, Uv(b), b, Uv(b));
            }
        }
        if (q.OutlineWidth > 0 && q.OutlineColor.A8 > 0)
        {
            // A hairline stays at least one pixel wide however small the window is, but never wider
            // than half the panel: a panel under two pixels high (one folding shut) is all outline.
            var line = MathF.Min(MathF.Max(q.OutlineWidth * scale, 1f), MathF.Min(w, h) / 2);
            Contour(inner, left, top, right, bottom, radius, line, segments);
            var stroke = ToRaylib(q.OutlineColor);
            for (var i = 0; i < outer.Count; i++)
            {
                var j = (i + 1) % outer.Count;
                EmitQuad(white, stroke, outer[i], default, outer[j], default, inner[j], default, inner[i], default);
            }
        }
        if (segments == 0) return;
        // The rim takes the colour of what is outermost: the outline, else the fill.
        var outlined = q.OutlineWidth > 0 && q.OutlineColor.A8 > 0;
        if (!outlined && q.Color.A8 == 0) return;
        edgeUv.Clear();
        if (!outlined) foreach (var p in outer) edgeUv.Add(Uv(p));
        Feather(outlined ? white : texture, ToRaylib(outlined ? q.OutlineColor : q.Color), outer, outlined ? null : edgeUv);
    }

    /// <summary>
    /// A rim <see cref="FringeWidth"/> wide around a convex outline (either winding), from its colour
    /// at the outline to clear outside; <paramref name="uvs"/> are the outline's texture coordinates, none for a plain colour.
    /// </summary>
    private void Feather(uint texture, RColor color, List<Vector2> ring, List<Vector2>? uvs)
    {
        var n = ring.Count;
        if (n < 3) return;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var (a, b) = (ring[i], ring[(i + 1) % n]);
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-3f) return;
        var side = area > 0 ? 1f : -1f;
        // Outward normals of the edges; points that coincide (a pill's straight sides of no length) give none.
        normals.Clear();
        for (var i = 0; i < n; i++)
        {
            var d = ring[(i + 1) % n] - ring[i];
            var length = d.Length();
            normals.Add(length < 1e-4f ? Vector2.Zero : side * new Vector2(d.Y, -d.X) / length);
        }
        fringe.Clear();
        for (var i = 0; i < n; i++)
        {
            Vector2 before = Vector2.Zero, after = Vector2.Zero;
            for (var k = 1; k <= n && before == Vector2.Zero; k++) before = normals[(i - k + n) % n];
            for (var k = 0; k < n && after == Vector2.Zero; k++) after = normals[(i + k) % n];
            // The mitre moves both edges at a corner out by the same width.
            var mitre = before + after;
            var along = 1 + Vector2.Dot(before, after);
            fringe.Add(ring[i] + (along < 0.1f ? after : mitre / along) * FringeWidth);
        }
        var clear = new RColor(color.R, color.G, color.B, (byte)0);
        for (var i = 0; i < n; i++)
        {
            // A side along the pixels is sharp as it is; a rim there would only thicken a hairline.
            if (MathF.Abs(normals[i].X) < 1e-3f || MathF.Abs(normals[i].Y) < 1e-3f) continue;
            var j = (i + 1) % n;
            Vector2 ui = uvs?[i] ?? default, uj = uvs?[j] ?? default;
            EmitQuad(texture, color, clear, ring[i], ui, ring[j], uj, fringe[j], uj, fringe[i], ui);
        }
    }

    /// <summary>
    /// The edge of a rounded rectangle inset by <paramref name="inset"/>, clockwise on screen from the
    /// top-left corner; every corner has segments + 1 points, so an inset contour pairs point by point.
    /// </summary>
    private static void Contour(List<Vector2> points, float left, float top, float right, float bottom, float radius, float inset, int segments)
    {
        points.Clear();
        var r = MathF.Max(radius - inset, 0);
        var c = MathF.Max(radius, inset);
        Span<Vector2> centers = [new(left + c, top + c), new(right - c, top + c), new(right - c, bottom - c), new(left + c, bottom - c)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI + corner * MathF.PI / 2;
            for (var s = 0; s <= segments; s++)
            {
                var a = segments == 0 ? start : start + s * (MathF.PI / 2) / segments;
                points.Add(segments == 0 ? centers[corner] : centers[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    private void FillRect((int X, int Y, int W, int H) r, RColor color)
    {
        if (color.A == 0 || r.W <= 0 || r.H <= 0) return;
        Vector2 tl = new(r.X, r.Y), bl = new(r.X, r.Y + r.H), br = new(r.X + r.W, r.Y + r.H), tr = new(r.X + r.W, r.Y);
        EmitQuad(white, color, tl, default, bl, default, br, default, tr, default);
    }

    /// <summary>One quad into the batch. Everything is drawn as quads so the batch never changes mode (which would drop its texture).</summary>
    private static void EmitQuad(uint texture, RColor color, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud) =>
        EmitQuad(texture, color, color, a, ua, b, ub, c, uc, d, ud);

    /// <summary>A quad whose corners a and b have one colour and c and d another (a rim fading out).</summary>
    private static void EmitQuad(uint texture, RColor colorAb, RColor colorCd, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colorAb.R, colorAb.G, colorAb.B, colorAb.A);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(colorCd.R, colorCd.G, colorCd.B, colorCd.A);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(ud.X, ud.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }
}
