using KagemiContent.Exhibition;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>
/// The temper line: at each station s, how far from the edge the hardened zone reaches, as a distance
/// in centimetres. Front and back get the same character with slightly different detail, as a real
/// blade's two sides do.
/// </summary>
internal sealed class HamonProfile
{
    private readonly BladeShape shape;
    private readonly Sword sword;
    private readonly Noise noise;
    private readonly float[] heads;

    public HamonProfile(BladeShape shape)
    {
        this.shape = shape;
        sword = shape.Sword;
        noise = new Noise((uint)sword.AssetId * 7919u + 13);
        heads = Enumerable.Range(0, 512).Select(i => noise.Lattice(i, 41)).ToArray();
    }

    /// <summary>Depth of the hardened zone from the edge at s, in cm (0 on the tang).</summary>
    public float Depth(float s, bool front)
    {
        if (s < 0) return 0;
        var w = shape.Width(Math.Min(s, shape.Yokote));
        var blade = BodyFraction(s, front) * w;
        // The line starts a little above the notch (yakidashi), rising from the edge.
        blade *= SmoothStep(0.0f, 2.5f, s);
        if (s <= shape.Yokote) return blade;
        var q = Math.Clamp((s - shape.Yokote) / sword.KissakiLength, 0, 1);
        var tip = BoshiDepth(s, q, front);
        var blend = SmoothStep(0, 0.25f, q);
        return blade + (tip - blade) * blend;
    }

    /// <summary>True when (s, c) lies in a hardened island of the ji (only for hitatsura).</summary>
    public float Island(float s, float c, bool front)
    {
        if (sword.Hamon != HamonStyle.Hitatsura || s < 4 || s > shape.Length - 1) return 0;
        var w = shape.Width(s);
        var n = noise.Fbm(s * 0.55f + (front ? 0 : 31), c * w * 1.6f, 3);
        var inBody = c > shape.ShinogiAt(s) * 0.7f;
        return inBody ? SmoothStep(0.64f, 0.70f, n) : 0;
    }

    private float BodyFraction(float s, bool front)
    {
        var h = sword.HamonHeight;
        var side = front ? 0f : 57.3f;
        var fine = (noise.Fbm(s * 2.2f + side, 3.1f, 3) - 0.5f) * 0.03f;
        switch (sword.Hamon)
        {
            case HamonStyle.Suguha:
                return h + (noise.Fbm(s * 0.15f + side, 1.7f, 2) - 0.5f) * 0.02f + fine * 0.4f;
            case HamonStyle.Komidare:
                return h + (noise.Fbm(s * 0.9f + side, 0.3f, 3) - 0.5f) * 0.16f + fine;
            case HamonStyle.Notare:
                return h + 0.07f * MathF.Sin(s * MathF.Tau / 7.5f + 0.8f) + (noise.Fbm(s * 0.5f + side, 2, 2) - 0.5f) * 0.08f + fine;
            case HamonStyle.NotareGunome:
            {
                var wave = 0.08f * MathF.Sin(s * MathF.Tau / 8.5f + 0.3f);
                var g = Heads(s, 1.9f, side, 0.55f, 1.0f) * 0.14f;
                return h - 0.04f + wave + g + fine * 1.5f;
            }
            case HamonStyle.Gunome:
                return h - 0.05f + Heads(s, 1.5f, side, 0.75f, 0.8f) * 0.14f + fine;
            case HamonStyle.Choji:
                return h - 0.06f + Clove(s, 1.25f, side, 0.6f) * 0.2f + fine;
            case HamonStyle.OChoji:
                return h - 0.08f + Clove(s, 1.05f, side, 0.35f) * 0.34f + fine;
            case HamonStyle.Hitatsura:
                return h + (noise.Fbm(s * 0.7f + side, 0.3f, 3) - 0.5f) * 0.22f + Heads(s, 2.2f, side, 0.4f, 1) * 0.1f + fine;
            default:
                return h;
        }
    }

    /// <summary>Round heads, one per period, of varied height: the repeating semicircles of gunome.</summary>
    private float Heads(float s, float period, float side, float minHeight, float roundness)
    {
        var x = s / period;
        var i = (int)MathF.Floor(x);
        var t = x - i;
        var a = minHeight + (1 - minHeight) * heads[(i + (int)side) & 511];
        var bump = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * t)), roundness);
        return a * bump;
    }

    /// <summary>
    /// Clove heads: round, full tops on narrow valleys, crowded and of uneven height, some leaning on
    /// their neighbours; the valleys between them are where the legs (ashi) run down.
    /// </summary>
    private float Clove(float s, float period, float side, float minHeight)
    {
        float best = 0;
        var x = s / period;
        var i0 = (int)MathF.Floor(x);
        for (var i = i0 - 2; i <= i0 + 2; i++)
        {
            var r = heads[(i * 3 + (int)side) & 511];
            var centre = i + 0.5f + (heads[(i * 5 + 7) & 511] - 0.5f) * 0.6f;
            var a = minHeight + (1 - minHeight) * r * r;
            var halfWidth = 0.45f + 0.35f * heads[(i * 11 + 3) & 511];
            var d = MathF.Abs(x - centre) / halfWidth;
            if (d >= 1) continue;
            var v = a * MathF.Sqrt(1 - MathF.Pow(d, 2.6f));
            best = MathF.Max(best, v);
        }
        return best;
    }

    private float BoshiDepth(float s, float q, bool front)
    {
        var w = MathF.Max(shape.Width(s), 1e-3f);
        var saki = sword.Sakihaba;
        var side = front ? 0f : 19f;
        float d = sword.Boshi switch
        {
            BoshiStyle.Komaru => 0.32f * saki,
            BoshiStyle.Omaru => 0.42f * saki,
            BoshiStyle.Midarekomi => (0.34f + (noise.Fbm(s * 1.6f + side, 5, 3) - 0.5f) * 0.35f) * saki,
            BoshiStyle.Kaen => (0.38f + (noise.Fbm(s * 3.5f + side, 9, 3) - 0.5f) * 0.5f) * saki,
            BoshiStyle.Yakitsume => 0.5f * saki,
            _ => 0.35f * saki,
        };
        // Near the point the line turns back toward the back; the turn's size tells komaru from omaru.
        var turn = sword.Boshi switch { BoshiStyle.Omaru => 0.55f, BoshiStyle.Yakitsume => 0.3f, _ => 0.7f };
        if (q > turn) d = Math.Max(d, w * SmoothStep(turn, 0.98f, q));
        return Math.Min(d, w);
    }

    internal static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
