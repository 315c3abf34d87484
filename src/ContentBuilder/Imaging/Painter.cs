namespace KagemiContent.Imaging;

/// <summary>Anti-aliased shapes by distance: each pixel's coverage is its signed distance to the shape's edge.</summary>
internal static class Painter
{
    public static void FillRect(Raster r, float x, float y, float w, float h, Rgba c) =>
        Shape(r, x - 1, y - 1, w + 2, h + 2, c, (px, py) => MathF.Max(MathF.Max(x - px, px - (x + w)), MathF.Max(y - py, py - (y + h))));

    public static void Line(Raster r, float x0, float y0, float x1, float y1, float width, Rgba c)
    {
        var minX = MathF.Min(x0, x1) - width; var minY = MathF.Min(y0, y1) - width;
        var dx = x1 - x0; var dy = y1 - y0; var len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        Shape(r, minX, minY, MathF.Abs(dx) + 2 * width, MathF.Abs(dy) + 2 * width, c, (px, py) =>
        {
            var t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
            var qx = x0 + t * dx - px; var qy = y0 + t * dy - py;
            return MathF.Sqrt(qx * qx + qy * qy) - width / 2;
        });
    }

    public static void Disc(Raster r, float cx, float cy, float radius, Rgba c) =>
        Shape(r, cx - radius - 1, cy - radius - 1, 2 * radius + 2, 2 * radius + 2, c,
            (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius);

    public static void Ring(Raster r, float cx, float cy, float radius, float width, Rgba c) =>
        Shape(r, cx - radius - width, cy - radius - width, 2 * (radius + width), 2 * (radius + width), c,
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius) - width / 2);

    /// <summary>A rectangle's outline with rounded corners.</summary>
    public static void Frame(Raster r, float x, float y, float w, float h, float radius, float width, Rgba c) =>
        Shape(r, x - width, y - width, w + 2 * width, h + 2 * width, c, (px, py) => MathF.Abs(RoundRect(px, py, x, y, w, h, radius)) - width / 2);

    public static void FillRoundRect(Raster r, float x, float y, float w, float h, float radius, Rgba c) =>
        Shape(r, x - 1, y - 1, w + 2, h + 2, c, (px, py) => RoundRect(px, py, x, y, w, h, radius));

    public static float RoundRect(float px, float py, float x, float y, float w, float h, float radius)
    {
        var cx = x + w / 2; var cy = y + h / 2;
        var qx = MathF.Abs(px - cx) - (w / 2 - radius); var qy = MathF.Abs(py - cy) - (h / 2 - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Blends <paramref name="c"/> wherever <paramref name="distance"/> is negative, with a one-pixel soft edge.</summary>
    public static void Shape(Raster r, float x, float y, float w, float h, Rgba c, Func<float, float, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x)); var x1 = Math.Min(r.Width, (int)MathF.Ceiling(x + w) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(y)); var y1 = Math.Min(r.Height, (int)MathF.Ceiling(y + h) + 1);
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var d = distance(px + 0.5f, py + 0.5f);
                var cov = Math.Clamp(0.5f - d, 0, 1);
                if (cov > 0) r.Blend(px, py, c, cov);
            }
    }

    /// <summary>Vertical gradient over the whole picture.</summary>
    public static void Gradient(Raster r, Rgba top, Rgba bottom)
    {
        for (var y = 0; y < r.Height; y++)
        {
            var c = Rgba.Lerp(top, bottom, y / (float)Math.Max(1, r.Height - 1));
            for (var x = 0; x < r.Width; x++) r[x, y] = c;
        }
    }

    /// <summary>A soft pool of light: adds brightness falling off from (cx, cy) over <paramref name="radius"/>.</summary>
    public static void Glow(Raster r, float cx, float cy, float radius, Rgba c, float strength)
    {
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++)
            {
                var d2 = ((x - cx) * (x - cx) + (y - cy) * (y - cy)) / (radius * radius);
                var k = strength * MathF.Exp(-d2 * 2.2f);
                if (k > 1e-4f) r.Blend(x, y, c, k);
            }
    }

    /// <summary>Seigaiha: rows of concentric arcs, each row overlapping the one above, in a thin line.</summary>
    public static void Seigaiha(Raster r, float cell, Rgba line, float lineWidth, float x0 = 0, float y0 = 0)
    {
        var rad = cell;
        for (var py = 0; py < r.Height; py++)
            for (var px = 0; px < r.Width; px++)
            {
                float x = px + 0.5f - x0, y = py + 0.5f - y0;
                var row = (int)MathF.Floor(y / (rad / 2));
                float best = float.MaxValue;
                // The lowest row drawn last wins: look at the rows whose arcs can cover this point, nearest first.
                for (var k = row + 2; k >= row - 1; k--)
                {
                    var cy = k * rad / 2;
                    var shift = (k & 1) == 0 ? 0 : rad;
                    var col = MathF.Round((x - shift) / (2 * rad));
                    var cx = col * 2 * rad + shift;
                    var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d <= rad && y <= cy)
                    {
                        var ringD = rad / 4.5f;
                        var m = d % ringD;
                        best = MathF.Min(MathF.Abs(m - ringD / 2), best);
                        break;
                    }
                }
                if (best < float.MaxValue)
                {
                    var cov = Math.Clamp(lineWidth / 2 + 0.5f - best, 0, 1);
                    if (cov > 0) r.Blend(px, py, line, cov);
                }
            }
    }

    public static Raster Desaturate(Raster src, float amount, float dim)
    {
        var r = new Raster(src.Width, src.Height);
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++)
            {
                var c = src[x, y];
                var l = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
                r[x, y] = new Rgba((c.R + (l - c.R) * amount) * dim, (c.G + (l - c.G) * amount) * dim, (c.B + (l - c.B) * amount) * dim, c.A);
            }
        return r;
    }
}
