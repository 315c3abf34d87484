using System.Numerics;
using KagemiContent.Exhibition;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>
/// The steel's fine grain, for the closest views: a tile of the thin folded layers between the grain
/// lines the blade's own map paints, repeated over the blade at 12.5 µm a texel (the blade's map has
/// half a millimetre along the sword). The layers run along the blade as the big map's grain does and
/// bend as its style bends them: short and tight for ko-itame, swirling for itame, curling into rings
/// for ko-mokume, nearly straight with streaks for itame mixed with masame. Normals in RGB (as glTF
/// reads them), a faint tone in alpha around one half; its mip levels average both away, so it fades
/// with distance and leaves the big map's grain alone.
/// </summary>
internal static class GrainDetail
{
    public const int Width = 1024, Height = 512;

    /// <summary>The tile's size on the steel: along the blade and across it.</summary>
    public const float AlongCm = 1.28f, AcrossCm = 0.64f;

    /// <summary>How strongly the tile's normals tilt the blade's, as glTF's normal scale.</summary>
    public const float Strength = 0.4f;

    // The tone's swing around one half: a few per cent, so the layers show in raking light, not as a pattern on the colour.
    private const float Tone = 0.035f;

    /// <summary>How many tiles one unit of the blade's texture coordinates holds, along u and along v.</summary>
    public static Vector2 Scale(BladeShape shape)
    {
        // v runs over the blade's width twice (front, then back): the mean width keeps the tile near its size over the taper.
        var mean = 0f;
        const int Samples = 64;
        for (var i = 0; i < Samples; i++) mean += shape.Width((i + 0.5f) / Samples * shape.Sword.Nagasa) / Samples;
        return new Vector2(shape.Total / AlongCm, 2 * mean / AcrossCm);
    }

    public static Raster Paint(Sword sword)
    {
        var noise = new Noise((uint)sword.AssetId * 7919u + 31);
        var style = Style.Of(sword.Hada);
        var height = new float[Width * Height];
        Parallel.For(0, Height, y =>
        {
            var v = (y + 0.5f) / Height;
            for (var x = 0; x < Width; x++) height[y * Width + x] = Layers(noise, style, (x + 0.5f) / Width, v);
        });
        var tile = new Raster(Width, Height);
        // Layers some ten texels apart would tilt the normal by 30°; polished steel shows its layers by a few degrees.
        const float Relief = 0.17f;
        Parallel.For(0, Height, y =>
        {
            int up = (y + Height - 1) % Height, down = (y + 1) % Height;
            for (var x = 0; x < Width; x++)
            {
                int left = (x + Width - 1) % Width, right = (x + 1) % Width;
                var dx = (height[y * Width + right] - height[y * Width + left]) * 0.5f * Relief;
                var dy = (height[down * Width + x] - height[up * Width + x]) * 0.5f * Relief;
                var n = Vector3.Normalize(new Vector3(-dx, dy, 1));
                var h = height[y * Width + x];
                tile[x, y] = new Rgba(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 0.5f + Tone * h);
            }
        });
        return tile;
    }

    /// <summary>
    /// How a style's layers lie in the tile: layers across it, how far and how finely the warp bends
    /// them (in layers, and in cells along and across), and how much of them breaks into short streaks.
    /// A warp of many layers folds them into closed loops (the wood grain); in square cells (the tile is twice as long as it is wide), into rings.
    /// </summary>
    private sealed record Style(int Layers, float Warp, int WarpAlong, int WarpAcross, float Breakup, int BreakAlong)
    {
        public static Style Of(HadaStyle hada) => hada switch
        {
            HadaStyle.KoItame => new Style(Layers: 60, Warp: 10f, WarpAlong: 4, WarpAcross: 5, Breakup: 0.7f, BreakAlong: 8),
            HadaStyle.Itame => new Style(Layers: 48, Warp: 20f, WarpAlong: 3, WarpAcross: 2, Breakup: 0.6f, BreakAlong: 5),
            HadaStyle.KoMokume => new Style(Layers: 52, Warp: 13f, WarpAlong: 8, WarpAcross: 4, Breakup: 0.5f, BreakAlong: 6),
            _ => new Style(Layers: 48, Warp: 5f, WarpAlong: 2, WarpAcross: 3, Breakup: 0.8f, BreakAlong: 4),
        };
    }

    /// <summary>The layers' height at (u, v) of the tile, −1..1; repeats at the tile's edges.</summary>
    private static float Layers(Noise noise, Style style, float u, float v)
    {
        // Rings for ko-mokume come from a warp as fine across as along; the others stretch along the blade.
        var warp = noise.PeriodicFbm(u, v, style.WarpAlong, style.WarpAcross, 3, 0.45f) - 0.5f;
        var phase = style.Layers * v + style.Warp * 2 * warp;
        var layer = MathF.Sin(phase * MathF.Tau);
        // Layers fade in and out along their length, as the folded steel shows them: streaks, not ruled lines.
        var streak = noise.PeriodicFbm(u, v, style.BreakAlong, style.Layers / 4, 2);
        var keep = 1 - style.Breakup + style.Breakup * Math.Clamp((streak - 0.35f) / 0.3f, 0, 1);
        return layer * keep;
    }
}
