/*
 * Colours points of the tang and turns a height field into a normal picture. Tang builds its
 * layers in order, from noise-driven rust through file marks, collar zone and signature to the peg
 * holes, each adjusting the same running colour, roughness, metalness or height. NormalsFrom reads
 * neighbouring heights, so the whole field must be filled before it runs.
 */
using KagemiContent.Exhibition;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

internal sealed partial class BladeTextures
{
    /// <summary>The tang: dark rust, diagonal file marks, the signature and the peg holes.</summary>
    private Texel Tang(float s, float c, bool front)
    {
        var w = shape.Width(s);
        var across = c * w;
        // Offsets the noise samples so the two faces do not rust in the same pattern.
        var side = front ? 0 : 1;
        var blotch = noise.Fbm(s * 0.7f + side * 13, across * 1.4f, 4);
        var speck = noise.Value(s * 14 + side * 5, across * 14);
        var rust = new Rgba(0.05f, 0.028f, 0.015f).Scale(0.55f + 0.9f * blotch + 0.3f * (speck - 0.5f));
        var rough = 0.84f + 0.1f * (speck - 0.5f);
        var metal = 0.12f;
        var b = 0.25f * (blotch - 0.5f);

        // File marks: a fine diagonal rasp, leaning the same way on both sides as the smith filed them.
        var angle = 0.35f;
        // One mark every 0.2 cm; measuring across in cm, not as the fraction c, keeps that spacing
        // as the tang tapers.
        var phase = (s * MathF.Cos(angle) + across * MathF.Sin(angle) * (front ? 1 : -1)) / 0.2f;
        b += 0.16f * MathF.Sin(phase * MathF.Tau);

        // Just below the notch the collar kept the steel bright.
        var collar = HamonProfile.SmoothStep(-3.2f, -0.2f, s);
        var colour = Rgba.Lerp(rust, new Rgba(0.2f, 0.19f, 0.18f), 0.6f * collar);
        rough += (0.45f - rough) * collar;

        var plate = front ? meiFront : meiBack;
        if (plate != null)
        {
            var m = plate.Coverage(s, c, w);
            if (m > 0)
            {
                // With m = 1, gold reaches metalness 1 and roughness 0.3 and rises by 0.5; the
                // other styles darken and sink by 1.6.
                if (sword.MeiStyle == MeiStyle.GoldInlay)
                {
                    colour = Rgba.Lerp(colour, new Rgba(0.95f, 0.66f, 0.26f), m);
                    rough += (0.3f - rough) * m;
                    metal += (1 - metal) * m;
                    b += 0.5f * m;
                }
                else
                {
                    colour = Rgba.Lerp(colour, new Rgba(0.018f, 0.014f, 0.011f), 0.8f * m);
                    b -= 1.6f * m;
                }
            }
        }

        var alpha = 1f;
        foreach (var h in shape.PegHoles())
        {
            // The front serves for both faces, as only X and Z are compared and those do not
            // depend on the side. BladeMesh measures its holes likewise, so both cut-outs share
            // centre and radius.
            var hp = shape.Point(h.S, h.C, true);
            var p = shape.Point(s, c, true);
            var d = MathF.Sqrt((p.X - hp.X) * (p.X - hp.X) + (p.Z - hp.Z) * (p.Z - hp.Z));
            if (d < h.Radius) alpha = 0;
            else if (d < h.Radius + 0.1f)
            {
                colour = colour.Scale(0.45f);
                b -= 0.8f * (1 - (d - h.Radius) / 0.1f);
            }
        }
        return new Texel(colour.WithAlpha(alpha), Math.Clamp(rough, 0.05f, 1), metal, b);
    }

    /// <summary>Tangent-space normals from the bump field, as glTF reads them (+x along u, +y toward the picture's top).</summary>
    private static Raster NormalsFrom(float[] bump, float[] tiltX, float[] tiltY)
    {
        const int W = TextureLayout.Width, H = TextureLayout.Height;
        var n = new Raster(W, H);
        Parallel.For(0, H, y =>
        {
            // Neighbours stay within the pixel's own half, so one face's heights never tilt the
            // other's at the seam.
            var half0 = y < Half ? 0 : Half;
            var yUp = Math.Max(half0, y - 1); var yDown = Math.Min(half0 + Half - 1, y + 1);
            for (var x = 0; x < W; x++)
            {
                var xl = Math.Max(0, x - 1); var xr = Math.Min(W - 1, x + 1);
                var dx = (bump[y * W + xr] - bump[y * W + xl]) / (xr - xl);
                var dy = (bump[yDown * W + x] - bump[yUp * W + x]) / Math.Max(1, yDown - yUp);
                // Rows count downward, so dy is already the negated upward slope, while dx needs
                // its minus. A level, untilted pixel encodes as (0.5, 0.5, 1).
                var v = new System.Numerics.Vector3(-dx + tiltX[y * W + x], dy + tiltY[y * W + x], 1);
                v = System.Numerics.Vector3.Normalize(v);
                n[x, y] = new Rgba(v.X * 0.5f + 0.5f, v.Y * 0.5f + 0.5f, v.Z * 0.5f + 0.5f, 1);
            }
        });
        return n;
    }
}
