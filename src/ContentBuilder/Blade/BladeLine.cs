using System.Numerics;

namespace KagemiContent.Blade;

/// <summary>
/// The quadratic Bézier that follows the middle of the blade from the tip (t = 0) to the tang's end
/// (t = 1), fitted to the model's own cross-section centres: free mode's camera and flips run along it.
/// </summary>
internal sealed record BladeLine(Vector3 Top, Vector3 Middle, Vector3 Bottom)
{
    public Vector3 At(float t)
    {
        t = Math.Clamp(t, 0, 1);
        var a = Top + (Middle - Top) * t;
        var b = Middle + (Bottom - Middle) * t;
        return a + (b - a) * t;
    }

    /// <summary>
    /// Fits the middle control point with the ends fixed: for each height of the middle point along the
    /// blade, the best sideways position by least squares, keeping the one whose worst distance from the
    /// blade's centres is smallest. Moving the middle point along the blade bends the curve toward the
    /// base or the tip, as the blade's own curve may be.
    /// </summary>
    public static BladeLine Fit(BladeShape shape)
    {
        var top = shape.Centre(shape.Length - shape.Sword.KissakiLength * 0.5f) with { Z = shape.Length };
        var bottom = shape.Centre(-shape.TangLength + 0.5f) with { Z = -shape.TangLength };
        var samples = Enumerable.Range(0, 121).Select(i =>
        {
            var z = bottom.Z + (top.Z - bottom.Z) * i / 120f;
            return shape.Centre(Math.Clamp(z, -shape.TangLength + 0.5f, shape.Length - shape.Sword.KissakiLength * 0.5f)) with { Z = z };
        }).ToList();
        BladeLine? best = null;
        var bestError = float.MaxValue;
        for (var f = 0.3f; f <= 0.7001f; f += 0.005f)
        {
            var mz = top.Z + (bottom.Z - top.Z) * f;
            var ts = samples.Select(p => SolveT(top.Z, mz, bottom.Z, p.Z)).ToArray();
            // The worst distance is convex in the middle point's sideways position: a ternary search finds its least.
            float Worst(float mx)
            {
                var line = new BladeLine(top, new Vector3(mx, 0, mz), bottom);
                float w = 0;
                for (var i = 0; i < samples.Count; i++) w = MathF.Max(w, MathF.Abs(line.At(ts[i]).X - samples[i].X));
                return w;
            }
            float lo = -20, hi = 20;
            for (var k = 0; k < 80; k++)
            {
                var m1 = lo + (hi - lo) / 3; var m2 = hi - (hi - lo) / 3;
                if (Worst(m1) < Worst(m2)) hi = m2; else lo = m1;
            }
            var mxBest = (lo + hi) / 2;
            var error = Worst(mxBest);
            var candidate = new BladeLine(top, new Vector3(mxBest, 0, mz), bottom);
            if (error < bestError) { bestError = error; best = candidate; }
        }
        return best!;
    }

    /// <summary>The parameter at which a quadratic Bézier with these z control values reaches z.</summary>
    private static float SolveT(float z0, float z1, float z2, float z)
    {
        var a = z0 - 2 * z1 + z2; var b = 2 * (z1 - z0); var c = z0 - z;
        if (MathF.Abs(a) < 1e-5f) return Math.Clamp(-c / b, 0, 1);
        var d = MathF.Sqrt(MathF.Max(0, b * b - 4 * a * c));
        var t1 = (-b + d) / (2 * a); var t2 = (-b - d) / (2 * a);
        return Math.Clamp(t1 is >= -1e-4f and <= 1.0001f ? t1 : t2, 0, 1);
    }

    /// <summary>The largest sideways distance between this line and the blade's centres, in cm.</summary>
    public float Deviation(BladeShape shape)
    {
        float worst = 0;
        for (var i = 0; i <= 400; i++)
        {
            var s = -shape.TangLength + (shape.Total - shape.Sword.KissakiLength * 0.5f) * i / 400f;
            var c = shape.Centre(s);
            // The point of the curve at the same z, found by bisection on t (z falls as t grows).
            float lo = 0, hi = 1;
            for (var k = 0; k < 40; k++)
            {
                var mid = (lo + hi) / 2;
                if (At(mid).Z > s) lo = mid; else hi = mid;
            }
            worst = MathF.Max(worst, MathF.Abs(At((lo + hi) / 2).X - c.X));
        }
        return worst;
    }
}
