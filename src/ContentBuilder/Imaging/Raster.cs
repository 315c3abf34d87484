/*
 * Holds pixels as floats and does the compositing and resampling. Draw maps each target pixel back
 * into the source, reads a colour through Sample or Box depending on the scale, and passes it to
 * Blend, which does the source-over arithmetic. Resized is a Draw onto a clear raster, while Crop
 * copies pixels directly. Coordinates are checked by the callers of the indexer or by Blend, not
 * by the indexer itself.
 */
namespace KagemiContent.Imaging;

/// <summary>
/// A picture in linear light with straight alpha. Drawing works in linear light so that blends and
/// blurs look as light does; PngCodec turns it into sRGB bytes.
/// </summary>
internal sealed class Raster
{
    private readonly float[] data;

    public Raster(int width, int height, Rgba fill = default)
    {
        Width = width;
        Height = height;
        data = new float[width * height * 4];
        // A new array is all zeros, which already equals the default colour (alpha 0 too), so
        // filling is needed only for other colours.
        if (fill != default) Fill(fill);
    }

    public int Width { get; }
    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get
        {
            // Row by row, four floats a pixel: at width 10, pixel (3, 2) starts at (2 * 10 + 3) *
            // 4 = 92. An x past the row's end would land in the next row.
            var i = (y * Width + x) * 4;
            return new Rgba(data[i], data[i + 1], data[i + 2], data[i + 3]);
        }
        set
        {
            var i = (y * Width + x) * 4;
            data[i] = value.R; data[i + 1] = value.G; data[i + 2] = value.B; data[i + 3] = value.A;
        }
    }

    public void Fill(Rgba c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) this[x, y] = c;
    }

    /// <summary>Lays colour <paramref name="c"/> over the pixel with coverage <paramref name="coverage"/> (source-over).</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        // A negative number cast to uint becomes huge, so one comparison per axis rejects both
        // sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0) return;
        var d = this[x, y];
        var outA = a + d.A * (1 - a);
        if (outA <= 1e-6f) { this[x, y] = Rgba.Transparent; return; }
        // Straight alpha means each colour must be weighted by its own share of the coverage, then
        // divided by the total. Half-covering white on opaque black gives (1 * 0.5 + 0) / 1 = 0.5,
        // alpha 1.
        float Mix(float s, float t) => (s * a + t * d.A * (1 - a)) / outA;
        this[x, y] = new Rgba(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), outA);
    }

    /// <summary>Bilinear sample at pixel-centre coordinates, clamped at the borders.</summary>
    public Rgba Sample(float fx, float fy)
    {
        // Moves pixel centres onto whole indices: 1.0 becomes 0.5, an equal mix of pixels 0 and 1.
        fx -= 0.5f; fy -= 0.5f;
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        Rgba P(int x, int y) => this[Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1)];
        var top = Rgba.Lerp(P(x0, y0), P(x0 + 1, y0), tx);
        var bottom = Rgba.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), tx);
        return Rgba.Lerp(top, bottom, ty);
    }

    /// <summary>Draws <paramref name="src"/> scaled into the rectangle (x, y, w, h), with the given opacity.</summary>
    public void Draw(Raster src, float x, float y, float w, float h, float opacity = 1f)
    {
        // Rounds outward to take in partly covered pixels, and clips to this raster so that x and
        // y may be negative.
        var x0 = Math.Max(0, (int)MathF.Floor(x)); var x1 = Math.Min(Width, (int)MathF.Ceiling(x + w));
        var y0 = Math.Max(0, (int)MathF.Floor(y)); var y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        var sx = src.Width / w; var sy = src.Height / h;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                // Tests the target pixel's centre; those falling outside the source are skipped
                // below. At x = -150 and scale 1, target column 0 reads u = 150.5.
                var u = (px + 0.5f - x) * sx; var v = (py + 0.5f - y) * sy;
                if (u < 0 || v < 0 || u > src.Width || v > src.Height) continue;
                // Area-averaged when shrinking a lot, so thumbnails do not shimmer.
                var c = sx > 1.5f || sy > 1.5f ? src.Box(u, v, sx, sy) : src.Sample(u, v);
                Blend(px, py, c, opacity);
            }
    }

    private Rgba Box(float cu, float cv, float sw, float sh)
    {
        var x0 = Math.Max(0, (int)(cu - sw / 2)); var x1 = Math.Min(Width - 1, (int)(cu + sw / 2));
        var y0 = Math.Max(0, (int)(cv - sh / 2)); var y1 = Math.Min(Height - 1, (int)(cv + sh / 2));
        float r = 0, g = 0, b = 0, a = 0; var n = 0;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var c = this[x, y];
                // Weighting by alpha keeps clear pixels from tinting the average: one opaque white
                // and one transparent black pixel give white at alpha 0.5.
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; n++;
            }
        if (a <= 1e-6f) return Rgba.Transparent;
        return new Rgba(r / a, g / a, b / a, a / n);
    }

    /// <summary>
    /// The rectangle may reach past the picture; the nearest border pixel is repeated there.
    /// </summary>
    public Raster Crop(int x, int y, int w, int h)
    {
        var r = new Raster(w, h);
        for (var py = 0; py < h; py++)
            for (var px = 0; px < w; px++)
                r[px, py] = this[Math.Clamp(x + px, 0, Width - 1), Math.Clamp(y + py, 0, Height - 1)];
        return r;
    }

    /// <summary>
    /// Each axis is scaled on its own, so proportions are kept only if the caller chooses w and h
    /// to match.
    /// </summary>
    public Raster Resized(int w, int h)
    {
        var r = new Raster(w, h);
        r.Draw(this, 0, 0, w, h);
        return r;
    }
}
