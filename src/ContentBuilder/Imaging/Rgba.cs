/*
 * Carries colours between sRGB notation and the linear values used for drawing: Hex decodes
 * through ToLinear, and ToSrgb goes back.
 */
namespace KagemiContent.Imaging;

/// <summary>A linear-light colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>A colour written as sRGB hex ("#C9A45C" or "#C9A45C80"), turned to linear light.</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        // Alpha is a plain fraction, not light, so it skips the curve: "80" gives 128 / 255, about
        // 0.502.
        return new Rgba(ToLinear(C(0)), ToLinear(C(2)), ToLinear(C(4)), h.Length >= 8 ? C(6) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static float ToLinear(float s) => s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float l)
    {
        // Values outside 0..1 are cut off here, since the linear side does not limit them.
        l = Math.Clamp(l, 0f, 1f);
        return l <= 0.0031308f ? l * 12.92f : 1.055f * MathF.Pow(l, 1f / 2.4f) - 0.055f;
    }
}
