/*
 * Turns polygons into per-pixel coverage in two phases that share one buffer. AddPolygon sends
 * each edge to Line, which records only where coverage changes along a row; Coverage then
 * integrates those changes. Add the shapes first and read afterwards, since reading leaves the
 * buffer unchanged and nothing clears it.
 */
namespace KagemiContent.Fonts;

/// <summary>
/// Exact-area anti-aliased filling of polygons: each edge adds its signed area to an accumulation
/// buffer, and a running sum along each row gives the coverage. Overlapping contours of one winding
/// direction saturate at full coverage, which is what glyphs need.
/// </summary>
internal sealed class CoverageRasterizer
{
    /// <summary>
    /// Signed changes in coverage, not coverage itself; the four extra cells give room past the
    /// last row.
    /// </summary>
    private readonly float[] acc;

    public CoverageRasterizer(int width, int height)
    {
        Width = width; Height = height;
        acc = new float[width * height + 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Adds the closed polygon (pixel coordinates, y down).</summary>
    public void AddPolygon(IReadOnlyList<(float X, float Y)> pts)
    {
        for (var i = 0; i < pts.Count; i++)
        {
            // The modulo joins the last point back to the first, so callers need not repeat it.
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            Line(a.X, a.Y, b.X, b.Y);
        }
    }

    private void Line(float x0, float y0, float x1, float y1)
    {
        // A level edge covers no height and would divide by zero in the slope.
        if (y0 == y1) return;
        // Edges left of the picture are moved to column 0, not dropped, because the row sums still
        // need their contribution.
        x0 = Math.Clamp(x0, 0, Width - 1.001f); x1 = Math.Clamp(x1, 0, Width - 1.001f);
        float dir = 1;
        if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1; }
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        // Moves x to where the edge meets the top row: with y0 -2 and slope 0.5, x grows by 1.
        if (y0 < 0) x -= y0 * dxdy;
        var yStart = Math.Max(0, (int)MathF.Floor(y0));
        var yEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * Width;
            var dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            var xNext = x + dxdy * dy;
            var d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            var xaFloor = MathF.Floor(xa); var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb); var xbi = (int)xbCeil;
            // Within one column, the mean x splits the change: from 2.25 to 2.75 over a full row,
            // cells 2 and 3 get 0.5 each.
            if (xbi <= xai + 1)
            {
                var xmf = 0.5f * (x + xNext) - xaFloor;
                acc[row + xai] += d - d * xmf;
                acc[row + xai + 1] += d * xmf;
            }
            else
            {
                // Across several columns the shares still total d: from 0.5 to 2.5 they are
                // 0.0625, 0.4375, 0.4375 and 0.0625.
                var s = 1 / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                acc[row + xai] += d * a0;
                if (xbi == xai + 2) acc[row + xai + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - xaf);
                    acc[row + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) acc[row + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    acc[row + xbi - 1] += d * (1 - a2 - am);
                }
                acc[row + xbi] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>Coverage 0..1 per pixel, row by row.</summary>
    public float[] Coverage()
    {
        var result = new float[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            float sum = 0;
            for (var x = 0; x < Width; x++)
            {
                sum += acc[y * Width + x];
                // The absolute value accepts either winding; an opposite inner contour cancels to
                // 0 and leaves a hole.
                result[y * Width + x] = MathF.Min(1, MathF.Abs(sum));
            }
        }
        return result;
    }
}
