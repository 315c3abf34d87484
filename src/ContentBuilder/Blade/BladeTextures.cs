using KagemiContent.Exhibition;
using KagemiContent.Fonts;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>
/// Paints the blade's material: the polished steel with its grain, the hardened zone with its misty
/// boundary and glittering nie, the tip's temper pattern, the burnished ridge face and back, and the
/// rusted tang with file marks, signature and peg holes. The hardened zone is rougher and whiter than
/// the mirror-like ji, so a light skimming the blade picks it out as real polish does.
/// </summary>
internal sealed partial class BladeTextures
{
    private const int Half = TextureLayout.Height / 2;
    private readonly BladeShape shape;
    private readonly Sword sword;
    private readonly HamonProfile hamon;
    private readonly Noise noise;
    private readonly MeiPlate? meiFront;
    private readonly MeiPlate? meiBack;

    public BladeTextures(BladeShape shape, TextSetter mincho)
    {
        this.shape = shape;
        sword = shape.Sword;
        hamon = new HamonProfile(shape);
        noise = new Noise((uint)sword.AssetId * 104729u + 5);
        meiFront = sword.MeiOmote.Length > 0 && sword.MeiStyle != MeiStyle.None ? MeiPlate.Make(shape, mincho, sword.MeiOmote, front: true) : null;
        meiBack = sword.MeiUra.Length > 0 && sword.MeiStyle != MeiStyle.None ? MeiPlate.Make(shape, mincho, sword.MeiUra, front: false) : null;
    }

    public BladeMaterial Paint()
    {
        const int W = TextureLayout.Width, H = TextureLayout.Height;
        var baseColor = new Raster(W, H);
        var mr = new Raster(W, H);
        var bump = new float[W * H];
        var tiltX = new float[W * H];
        var tiltY = new float[W * H];
        Parallel.For(0, H, y =>
        {
            var front = y < Half;
            var c = ((y % Half) + 0.5f) / Half;
            for (var x = 0; x < W; x++)
            {
                var s = TextureLayout.S(shape, (x + 0.5f) / W);
                var t = s < 0 ? Tang(s, c, front) : Blade(s, c, front, x, y);
                baseColor[x, y] = t.Colour;
                // Red is free in glTF's metallic-roughness picture while no occlusion map shares it: it says where the fine grain shows.
                mr[x, y] = new Rgba(t.Detail, t.Roughness, t.Metallic, 1);
                bump[y * W + x] = t.Bump;
                tiltX[y * W + x] = t.TiltX;
                tiltY[y * W + x] = t.TiltY;
            }
        });
        return new BladeMaterial(baseColor, NormalsFrom(bump, tiltX, tiltY), mr, GrainDetail.Paint(sword), GrainDetail.Scale(shape));
    }

    /// <param name="Detail">How much of the fine grain tile shows, 0..1: the polished ji all of it, the hardened zone and the burnished faces a trace, the tang none.</param>
    private readonly record struct Texel(Rgba Colour, float Roughness, float Metallic, float Bump, float TiltX = 0, float TiltY = 0, float Detail = 0);

    private Texel Blade(float s, float c, bool front, int px, int py)
    {
        var w = shape.Width(s);
        var side = front ? 0 : 1;
        var depth = hamon.Depth(s, front);
        var fromEdge = (1 - c) * w;
        var delta = fromEdge - depth;
        var island = hamon.Island(s, c, front);
        var hard = MathF.Max(1 - HamonProfile.SmoothStep(-0.025f, 0.04f + 0.03f * (1 - sword.Nie), delta), island);

        var mune = c < shape.MuneFraction(s);
        var shinogiJi = !mune && c < shape.ShinogiAt(s);
        var grain = Hada(s, c * w, side);

        var tint = sword.SteelTint;
        var ji = new Rgba(0.50f - 0.03f * tint, 0.52f, 0.55f + 0.04f * tint);
        var colour = ji.Scale(1 + 0.025f * grain);
        var rough = 0.2f + 0.02f * grain;
        var b = 0.018f * grain;
        var detail = 1f;

        if (mune || shinogiJi)
        {
            // Burnished: a dark mirror with only a whisper of the straight grain.
            colour = new Rgba(0.40f, 0.42f, 0.45f + 0.03f * tint).Scale(1 + 0.02f * grain);
            rough = 0.06f;
            b = 0.006f * grain;
            detail = 0.1f;
        }
        else
        {
            if (sword.Utsuri)
            {
                var band = HamonProfile.SmoothStep(0.12f, 0.3f, delta / w) * (1 - HamonProfile.SmoothStep(0.42f, 0.6f, delta / w));
                var cloud = noise.Fbm(s * 0.45f + side * 11, c * w * 1.2f, 3);
                var u = band * HamonProfile.SmoothStep(0.35f, 0.65f, cloud);
                colour = Rgba.Lerp(colour, new Rgba(0.64f, 0.65f, 0.67f), 0.55f * u);
                rough += 0.09f * u;
            }
            if (s > shape.Yokote)
            {
                // The tip is finished with a frosted polish of its own.
                rough += 0.05f;
                colour = colour.Scale(1.04f);
            }
            // Hardened steel: still polished metal, only whiter and a little less sharp than the ji, so
            // it flashes milky white as a light skims it; as a non-metal it would glow white under every light.
            var whiteness = 0.78f + 0.05f * noise.Fbm(s * 1.3f + side * 7, c * w * 4, 2);
            colour = Rgba.Lerp(colour, new Rgba(whiteness, whiteness, whiteness * 1.01f), hard);
            rough = rough + (0.32f - rough) * hard;
            b += hard * 0.05f;
            // The grain runs on faintly through the hardened steel and is lost in the nioi's mist.
            detail *= 1 - 0.85f * hard;

            // Nioi: a bright mist along the boundary.
            var nioi = MathF.Exp(-(delta * delta) / (0.05f * 0.05f));
            colour = Rgba.Lerp(colour, new Rgba(0.92f, 0.92f, 0.93f), 0.35f * nioi);
            rough += 0.04f * nioi;
            detail *= 1 - 0.5f * nioi;

            // Nie: separate crystals that glint one by one; they gather on the boundary and, with much nie, stray into the ji.
            var nieBand = MathF.Exp(-(delta - 0.02f) * (delta - 0.02f) / (0.07f * 0.07f)) * (0.35f + sword.Nie);
            var jiNie = hard < 0.5f && !mune && !shinogiJi ? 0.0015f * sword.Nie * sword.Nie : 0;
            var chance = Math.Min(0.5f, 0.16f * nieBand + jiNie);
            var roll = noise.Lattice(px * 3 + side, py * 7 + 1);
            if (roll < chance)
            {
                var k = 0.6f + 0.4f * noise.Lattice(px, py + 999);
                colour = Rgba.Lerp(colour, new Rgba(0.98f, 0.98f, 1f), k);
                var a = noise.Lattice(px + 5, py * 3) * MathF.Tau;
                return new Texel(colour, 0.16f, 1, b + 0.1f, 0.35f * MathF.Cos(a), 0.35f * MathF.Sin(a));
            }

            // The edge itself catches a thin line of light.
            if (fromEdge < 0.035f)
            {
                colour = Rgba.Lerp(colour, new Rgba(0.9f, 0.9f, 0.92f), 0.5f);
                detail = 0;
            }
        }

        if (!sword.HiraZukuri && MathF.Abs(s - shape.Yokote) < 0.05f && c > shape.ShinogiAt(s) * 0.95f)
        {
            b += 0.9f * (1 - MathF.Abs(s - shape.Yokote) / 0.05f);
            colour = colour.Scale(1.15f);
        }
        return new Texel(colour, Math.Clamp(rough, 0.03f, 1), 1, b, Detail: detail);
    }

    /// <summary>The grain of the folded steel, −1..1: stretched along the blade, swirling for itame, rings for mokume.</summary>
    private float Hada(float s, float across, int side)
    {
        var o = side * 23.1f;
        switch (sword.Hada)
        {
            case HadaStyle.KoItame:
            {
                var warp = noise.Fbm(s * 0.6f + o, across * 2.2f, 4);
                return MathF.Sin((across * 34 + warp * 26 + s * 0.4f) * 1f) * 0.7f + (noise.Value(s * 9 + o, across * 30) - 0.5f) * 0.6f;
            }
            case HadaStyle.Itame:
            {
                var warp = noise.Fbm(s * 0.32f + o, across * 1.3f, 4);
                return MathF.Sin(across * 22 + warp * 34) * 0.85f + (noise.Value(s * 6 + o, across * 20) - 0.5f) * 0.5f;
            }
            case HadaStyle.KoMokume:
            {
                var warp = noise.Fbm(s * 0.9f + o, across * 3, 3);
                var cx = MathF.Floor(s / 1.1f); var fx = s - (cx + 0.5f) * 1.1f;
                var r = MathF.Sqrt(fx * fx * 0.5f + (across - 1.2f * noise.Lattice((int)cx, side)) * (across - 1.2f * noise.Lattice((int)cx, side)));
                return MathF.Sin(r * 38 + warp * 14) * 0.8f;
            }
            default:
            {
                var warp = noise.Fbm(s * 0.25f + o, across * 1.1f, 4);
                var straight = MathF.Sin(across * 48 + warp * 6);
                var wood = MathF.Sin(across * 20 + warp * 30);
                var mix = HamonProfile.SmoothStep(0.4f, 0.6f, noise.Fbm(s * 0.08f + o, across * 0.5f, 2));
                return (straight + (wood - straight) * mix) * 0.8f;
            }
        }
    }
}
