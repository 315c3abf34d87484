using System.Numerics;
using KagemiContent.Exhibition;

namespace KagemiContent.Blade;

/// <summary>
/// The sword's form as functions of the distance s along it, in centimetres, in the axes of
/// <see cref="ModelFrame"/>: s = 0 at the back notch, the tip at s = nagasa, the tang's end at s = −tang length.
/// </summary>
internal sealed class BladeShape
{
    /// <summary>Height of the peaked back's roof, in cm.</summary>
    public const float MuneRoof = 0.12f;
    private const float HamachiDepth = 0.45f;
    private const float MunemachiDepth = 0.22f;

    private readonly float curveK;
    private readonly float curveMax;

    public BladeShape(Sword sword)
    {
        Sword = sword;
        curveK = FindSkew(sword.SoriPeak);
        curveMax = Bow(PeakOf(curveK), curveK);
    }

    public Sword Sword { get; }
    public float Length => Sword.Nagasa;
    public float TangLength => Sword.NakagoLength;
    public float Yokote => Sword.Nagasa - Sword.KissakiLength;
    public float Total => Sword.Nagasa + Sword.NakagoLength;

    /// <summary>x of the back line at s. Between notch and tip it bows toward the edge by the curvature; the tang carries the curve on.</summary>
    public float BackX(float s)
    {
        var sori = Sword.Sori;
        if (s >= 0) return sori * Bow(Math.Min(s / Length, 1), curveK) / curveMax;
        var slope = sori * BowSlope(curveK) / curveMax / Length;
        // The rounded end narrows toward the tang's middle line, not toward its back.
        var rounding = (TangFullWidth(s) - Width(s)) / 2;
        return slope * s + 0.15f * slope * s * s / TangLength + MunemachiDepth + rounding;
    }

    /// <summary>Width from back to edge at s.</summary>
    public float Width(float s)
    {
        var sw = Sword;
        if (s >= 0)
        {
            if (s <= Yokote)
            {
                var u = s / Yokote;
                return sw.Motohaba + (sw.Sakihaba - sw.Motohaba) * (0.85f * u + 0.15f * u * u);
            }
            var q = Math.Clamp((s - Yokote) / sw.KissakiLength, 0, 1);
            return sw.Sakihaba * (1 - MathF.Pow(q, sw.Fukura));
        }
        // The tang: narrower than the blade by the two notches, tapering, with a rounded end.
        var full = TangFullWidth(s);
        var r = full * 0.55f;
        var fromEnd = TangLength + s;
        return fromEnd >= r ? full : full * MathF.Sqrt(Math.Max(0, 1 - (r - fromEnd) * (r - fromEnd) / (r * r)));
    }

    /// <summary>The tang's width before its end is rounded: narrower than the blade by the two notches, tapering.</summary>
    private float TangFullWidth(float s) =>
        (Sword.Motohaba - HamachiDepth - MunemachiDepth) * (1 - 0.32f * Math.Clamp(-s / TangLength, 0, 1));

    /// <summary>x of the edge line at s.</summary>
    public float EdgeX(float s) => BackX(s) + Width(s);

    /// <summary>Thickness at the ridge.</summary>
    public float Thickness(float s)
    {
        var sw = Sword;
        if (s < 0) return sw.Kasane * (1 - 0.3f * Math.Clamp(-s / TangLength, 0, 1));
        if (s <= Yokote) return sw.Kasane + (sw.TipKasane - sw.Kasane) * (s / Yokote);
        var q = Math.Clamp((s - Yokote) / sw.KissakiLength, 0, 1);
        return sw.TipKasane * (1 - 0.8f * q * q);
    }

    /// <summary>Where the ridge runs at s, as a fraction of the width from the back.</summary>
    public float ShinogiAt(float s)
    {
        if (Sword.HiraZukuri) return MuneFraction(s) + 0.001f;
        if (s <= Yokote) return Sword.Shinogi;
        // The small ridge of the tip bends toward the back and meets it at the point.
        var q = Math.Clamp((s - Yokote) / Sword.KissakiLength, 0, 1);
        return Sword.Shinogi * (1 - 0.35f * q);
    }

    /// <summary>The width fraction taken by the roof of the back.</summary>
    public float MuneFraction(float s) => Math.Min(0.2f, MuneRoof / Math.Max(Width(s), 0.05f));

    /// <summary>Half thickness at s and width fraction c (0 back .. 1 edge).</summary>
    public float HalfThickness(float s, float c)
    {
        var k = Thickness(s) / 2;
        var cm = MuneFraction(s);
        if (c <= cm) return k * 0.82f * (c / cm);
        if (s < 0)
        {
            // The tang is blunt on both sides: flat faces that thin a little toward the edge side.
            var v = (c - cm) / (1 - cm);
            return k * (0.86f + 0.1f * MathF.Sin(MathF.PI * Math.Min(v * 1.3f, 1)) - 0.2f * v * v * v);
        }
        var cs = ShinogiAt(s);
        if (c <= cs) return k * (0.82f + 0.18f * (c - cm) / Math.Max(cs - cm, 1e-4f));
        var w = (c - cs) / (1 - cs);
        // Convex flat (niku) toward a fine edge.
        var y = k * (1 - w) * (1 + 0.45f * w);
        return Math.Max(y, 0.012f);
    }

    /// <summary>The surface point of the front (+y) or back side at (s, c).</summary>
    public Vector3 Point(float s, float c, bool front)
    {
        var x = BackX(s) + c * Width(s);
        var y = HalfThickness(s, c);
        return new Vector3(x, front ? y : -y, s);
    }

    /// <summary>The middle of the blade's cross-section at s, on the plane y = 0.</summary>
    public Vector3 Centre(float s) => new(BackX(s) + Width(s) * 0.5f, 0, s);

    /// <summary>The centres of the two or three peg holes, (s, c) on the tang.</summary>
    public IReadOnlyList<(float S, float C, float Radius)> PegHoles()
    {
        var holes = new List<(float, float, float)>();
        for (var i = 0; i < Sword.MekugiAna; i++)
        {
            var s = -TangLength * (0.24f + 0.14f * i);
            holes.Add((s, 0.5f, 0.38f));
        }
        return holes;
    }

    // The bow of the back: u(1−u)(1 + k(1−2u)), whose deepest point moves toward the base as k grows.
    private static float Bow(float u, float k) => u * (1 - u) * (1 + k * (1 - 2 * u));
    private static float BowSlope(float k) => 1 + k;

    private static float PeakOf(float k)
    {
        float best = 0, at = 0.5f;
        for (var i = 1; i < 1000; i++)
        {
            var u = i / 1000f;
            var b = Bow(u, k);
            if (b > best) { best = b; at = u; }
        }
        return at;
    }

    private static float FindSkew(float peak)
    {
        float lo = -0.95f, hi = 0.95f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2;
            if (PeakOf(mid) > peak) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }
}
