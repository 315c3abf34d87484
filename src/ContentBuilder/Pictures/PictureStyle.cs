using KagemiContent.Imaging;

namespace KagemiContent.Pictures;

/// <summary>The museum palette of the app, in linear light.</summary>
internal static class PictureStyle
{
    public static readonly Rgba Lacquer = Rgba.Hex("#14110F");
    public static readonly Rgba Charcoal = Rgba.Hex("#2A2522");
    public static readonly Rgba Washi = Rgba.Hex("#F3EDE1");
    public static readonly Rgba Gold = Rgba.Hex("#C9A45C");
    public static readonly Rgba Vermilion = Rgba.Hex("#B33E2E");
    public static readonly Rgba Steel = Rgba.Hex("#8C9196");

    /// <summary>The dark room behind a sword: lacquer black, a pool of warm light and faint waves.</summary>
    public static Raster Room(int width, int height, float glowX = 0.5f, float glowY = 0.4f, bool waves = true)
    {
        var r = new Raster(width, height);
        Painter.Gradient(r, Rgba.Hex("#241d18"), Lacquer);
        if (waves) Painter.Seigaiha(r, Math.Max(width, height) / 14f, Gold.WithAlpha(0.05f), 1.2f);
        Painter.Glow(r, width * glowX, height * glowY, Math.Max(width, height) * 0.55f, Rgba.Hex("#6b5532"), 0.22f);
        return r;
    }
}
