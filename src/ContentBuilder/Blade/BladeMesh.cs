using System.Numerics;

namespace KagemiContent.Blade;

/// <summary>
/// Builds the blade's mesh: each side is three strips (roof of the back, ridge face, flat to the edge)
/// with their own vertices, so the ridge and the back stay crisp; a narrow strip closes the edge and the
/// tang's end; the peg holes are cut out of the tang.
/// The strips have no more columns and rows than their form asks for: the roof and the ridge face are
/// planar across, the flat's curve is a parabola. A software rasteriser shades a thin triangle in the
/// blocks it touches, not only its pixels, so a finely cut blade costs several times its area.
/// </summary>
internal static class BladeMesh
{
    public static Mesh Build(BladeShape shape)
    {
        var mesh = new Mesh();
        var rows = Rows(shape);
        foreach (var front in new[] { true, false })
        {
            // The tang's faces are rounded across, and its peg holes want fine cells to come out round.
            Strip(mesh, shape, rows, front, s => 0, s => shape.MuneFraction(s), s => 1);
            Strip(mesh, shape, rows, front, s => shape.MuneFraction(s), s => shape.ShinogiAt(s), s => shape.Sword.HiraZukuri ? 1 : s < 0 ? 6 : 2);
            Strip(mesh, shape, rows, front, s => shape.ShinogiAt(s), s => 1, s => s < 0 ? 16 : 6);
        }
        EdgeStrip(mesh, shape, rows);
        EndCap(mesh, shape);
        return mesh;
    }

    /// <summary>
    /// Stations along the sword: fine in the tip, where the form changes fast, and on the tang, whose peg
    /// holes are cut out by whole cells; along the body the curve is gentle.
    /// </summary>
    private static List<float> Rows(BladeShape shape)
    {
        var rows = new List<float>();
        for (var s = -shape.TangLength; s < -0.02f; s += 0.2f) rows.Add(s);
        rows.Add(-0.02f);
        for (var s = 0f; s < shape.Yokote; s += 0.6f) rows.Add(s);
        for (var s = shape.Yokote; s < shape.Length; s += 0.08f) rows.Add(s);
        rows.Add(shape.Length);
        return rows;
    }

    private static void Strip(Mesh mesh, BladeShape shape, List<float> rows, bool front, Func<float, float> c0, Func<float, float> c1, Func<float, int> columnsAt)
    {
        var holes = shape.PegHoles();
        int[]? previous = null;
        foreach (var s in rows)
        {
            var columns = columnsAt(s);
            var row = new int[columns + 1];
            for (var j = 0; j <= columns; j++)
            {
                var c = c0(s) + (c1(s) - c0(s)) * j / columns;
                row[j] = Vertex(mesh, shape, s, c, front);
            }
            if (previous != null) Join(mesh, shape, holes, previous, row, front);
            previous = row;
        }
    }

    /// <summary>
    /// Joins two neighbouring rows: cell by cell where they have as many columns, and where they have not,
    /// by a zip of triangles taking the next vertex of whichever row is behind across the strip, so that
    /// no vertex sits on another triangle's edge (which leaves a crack).
    /// </summary>
    internal static void Join(Mesh mesh, BladeShape shape, IReadOnlyList<(float S, float C, float Radius)> holes, int[] lower, int[] upper, bool front)
    {
        void Triangle(int a, int b, int c)
        {
            if (InHole(mesh, shape, holes, a, b, c)) return;
            // Wound counter-clockwise seen from outside: +y for the front, −y for the back.
            if (front) mesh.Indices.AddRange([a, b, c]);
            else mesh.Indices.AddRange([a, c, b]);
        }

        if (lower.Length == upper.Length)
        {
            for (var j = 0; j + 1 < lower.Length; j++)
            {
                int a = lower[j], b = lower[j + 1], c = upper[j], d = upper[j + 1];
                // A cell goes whole or not at all, so a peg hole's rim has no half cells.
                if (InHole(mesh, shape, holes, a, b, c, d)) continue;
                Triangle(a, c, b);
                Triangle(b, c, d);
            }
            return;
        }
        int i = 0, k = 0, nl = lower.Length - 1, nu = upper.Length - 1;
        while (i < nl || k < nu)
        {
            var stepLower = k == nu || (i < nl && (i + 1) * nu <= (k + 1) * nl);
            if (stepLower) { Triangle(lower[i], upper[k], lower[i + 1]); i++; }
            else { Triangle(lower[i], upper[k], upper[k + 1]); k++; }
        }
    }

    private static bool InHole(Mesh mesh, BladeShape shape, IReadOnlyList<(float S, float C, float Radius)> holes, params int[] quad)
    {
        if (holes.Count == 0) return false;
        var centre = Vector3.Zero;
        foreach (var v in quad) centre += mesh.Positions[v];
        centre /= quad.Length;
        if (centre.Z >= 0) return false;
        foreach (var h in holes)
        {
            var hc = shape.Point(h.S, h.C, true);
            var dx = centre.X - hc.X; var dz = centre.Z - hc.Z;
            if (dx * dx + dz * dz < h.Radius * h.Radius) return true;
        }
        return false;
    }

    private static int Vertex(Mesh mesh, BladeShape shape, float s, float c, bool front)
    {
        var p = shape.Point(s, c, front);
        const float e = 0.01f;
        var ds = shape.Point(s + e, c, front) - shape.Point(s - e, c, front);
        var dc = shape.Point(s, Math.Min(c + 0.004f, 1), front) - shape.Point(s, Math.Max(c - 0.004f, 0), front);
        var n = Vector3.Normalize(Vector3.Cross(front ? ds : dc, front ? dc : ds));
        if (front ? n.Y < 0 : n.Y > 0) n = -n;
        if (!float.IsFinite(n.X)) n = front ? Vector3.UnitY : -Vector3.UnitY;
        var uv = new Vector2(TextureLayout.U(shape, s), TextureLayout.V(c, front));
        return mesh.Add(p, n, uv, TangentOf(n, ds, dc));
    }

    /// <summary>
    /// The tangent follows +u (toward the tip); w is chosen so that normal × tangent × w points to −v,
    /// which is "up" in the normal texture as glTF reads it.
    /// </summary>
    private static Vector4 TangentOf(Vector3 n, Vector3 ds, Vector3 dc)
    {
        var t = ds - n * Vector3.Dot(n, ds);
        if (t.LengthSquared() < 1e-12f) t = Vector3.UnitZ;
        t = Vector3.Normalize(t);
        var b = Vector3.Cross(n, t);
        var w = Vector3.Dot(b, -dc) >= 0 ? 1f : -1f;
        return new Vector4(t, w);
    }

    /// <summary>Closes the edge side: a thin face from the front's last column to the back's.</summary>
    private static void EdgeStrip(Mesh mesh, BladeShape shape, List<float> rows)
    {
        var prev = (-1, -1);
        foreach (var s in rows)
        {
            var pf = shape.Point(s, 1, true); var pb = shape.Point(s, 1, false);
            var outward = Vector3.Normalize(new Vector3(1, 0, -(shape.EdgeX(s + 0.01f) - shape.EdgeX(s - 0.01f)) / 0.02f));
            var t = new Vector4(0, 0, 1, 1);
            var f = mesh.Add(pf, outward, new Vector2(TextureLayout.U(shape, s), TextureLayout.V(0.999f, true)), t);
            var b = mesh.Add(pb, outward, new Vector2(TextureLayout.U(shape, s), TextureLayout.V(0.999f, false)), t);
            if (prev.Item1 >= 0) mesh.Indices.AddRange([prev.Item1, prev.Item2, f, f, prev.Item2, b]);
            prev = (f, b);
        }
    }

    /// <summary>The tang's end is rounded to a point of zero width, so only a sliver needs closing there.</summary>
    private static void EndCap(Mesh mesh, BladeShape shape)
    {
        var s = -shape.TangLength;
        var n = -Vector3.UnitZ;
        var t = new Vector4(1, 0, 0, 1);
        var a = mesh.Add(shape.Point(s, 0, true), n, new Vector2(0, 0.25f), t);
        var b = mesh.Add(shape.Point(s, 1, true), n, new Vector2(0, 0.25f), t);
        var c = mesh.Add(shape.Point(s, 0, false), n, new Vector2(0, 0.75f), t);
        var d = mesh.Add(shape.Point(s, 1, false), n, new Vector2(0, 0.75f), t);
        mesh.Indices.AddRange([a, b, c, b, d, c]);
    }
}
