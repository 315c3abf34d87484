using SkiaSharp;

namespace KagemiContent.Imaging;

/// <summary>
/// Shapes and text drawn by Skia onto a coverage mask, then laid over a picture in linear light, so
/// that edges are anti-aliased by Skia while blends stay true to light.
/// </summary>
internal static class Coverage
{
    /// <summary>
    /// Runs <paramref name="draw"/> on a canvas in the picture's pixel coordinates, clipped to the rectangle
    /// (x, y, w, h), with an anti-aliased white paint; lays <paramref name="colour"/> over the picture by
    /// what it covered.
    /// </summary>
    public static void Blend(Raster target, float x, float y, float w, float h, Rgba colour, Action<SKCanvas, SKPaint> draw)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x) - 1); var x1 = Math.Min(target.Width, (int)MathF.Ceiling(x + w) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(y) - 1); var y1 = Math.Min(target.Height, (int)MathF.Ceiling(y + h) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        using var mask = new SKBitmap(new SKImageInfo(x1 - x0, y1 - y0, SKColorType.Alpha8, SKAlphaType.Premul));
        mask.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Translate(-x0, -y0);
            draw(canvas, paint);
        }
        var bytes = mask.GetPixelSpan();
        var stride = mask.RowBytes;
        for (var py = 0; py < mask.Height; py++)
            for (var px = 0; px < mask.Width; px++)
            {
                var a = bytes[py * stride + px];
                if (a > 0) target.Blend(x0 + px, y0 + py, colour, a / 255f);
            }
    }
}
