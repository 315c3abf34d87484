/*
 * Draws shapes, washes and a wave pattern into the caller's Raster, changing it in place, while
 * Desaturate returns a new picture. The outlined and filled shapes pass Coverage.Blend a bounding
 * box and a drawing callback; the box sizes the mask, so it must enclose all the ink or the shape
 * is cut off. Gradient, Glow and Seigaiha visit the pixels themselves. Nothing is kept between
 * calls, so the order of calls alone decides what lies on top.
 */
using SkiaSharp;

namespace KagemiContent.Imaging;

/// <summary>Shapes drawn anti-aliased by Skia and laid over the picture in linear light; the room's patterns and glows.</summary>
internal static class Painter
{
    public static void FillRect(Raster r, float x, float y, float w, float h, Rgba c) =>
        Coverage.Blend(r, x, y, w, h, c, (canvas, paint) => canvas.DrawRect(x, y, w, h, paint));

    /// <summary>A straight line with round ends.</summary>
    public static void Line(Raster r, float x0, float y0, float x1, float y1, float width, Rgba c) =>
        Coverage.Blend(r, MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Abs(x1 - x0) + 2 * width, MathF.Abs(y1 - y0) + 2 * width, c, (canvas, paint) =>
        {
            // The stroke and its round caps reach half a width past the ends, well inside the box:
            // from x 10 to 20 at width 4 the ink spans 8 to 22, the box 6 to 24.
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = width;
            paint.StrokeCap = SKStrokeCap.Round;
            canvas.DrawLine(x0, y0, x1, y1, paint);
        });

    public static void Disc(Raster r, float cx, float cy, float radius, Rgba c) =>
        Coverage.Blend(r, cx - radius, cy - radius, 2 * radius, 2 * radius, c, (canvas, paint) => canvas.DrawCircle(cx, cy, radius, paint));

    /// <summary>
    /// The radius runs to the middle of the stroke, so radius 10 with width 2 inks from 9 to 11.
    /// </summary>
    public static void Ring(Raster r, float cx, float cy, float radius, float width, Rgba c) =>
        Coverage.Blend(r, cx - radius - width, cy - radius - width, 2 * (radius + width), 2 * (radius + width), c, (canvas, paint) =>
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = width;
            canvas.DrawCircle(cx, cy, radius, paint);
        });

    /// <summary>A rectangle's outline with rounded corners, the line centred on the rectangle's edge.</summary>
    public static void Frame(Raster r, float x, float y, float w, float h, float radius, float width, Rgba c) =>
        Coverage.Blend(r, x - width, y - width, w + 2 * width, h + 2 * width, c, (canvas, paint) =>
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = width;
            canvas.DrawRoundRect(x, y, w, h, radius, radius, paint);
        });

    public static void FillRoundRect(Raster r, float x, float y, float w, float h, float radius, Rgba c) =>
        Coverage.Blend(r, x, y, w, h, c, (canvas, paint) => canvas.DrawRoundRect(x, y, w, h, radius, radius, paint));

    /// <summary>A filled polygon through the points, in order.</summary>
    public static void Polygon(Raster r, Rgba c, params (float X, float Y)[] points)
    {
        // Min throws on an empty list, so at least one point is needed.
        var minX = points.Min(p => p.X); var minY = points.Min(p => p.Y);
        Coverage.Blend(r, minX, minY, points.Max(p => p.X) - minX, points.Max(p => p.Y) - minY, c, (canvas, paint) =>
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(points[0].X, points[0].Y);
            foreach (var p in points.Skip(1)) builder.LineTo(p.X, p.Y);
            // Closing joins the last point back to the first, so callers need not repeat it.
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, paint);
        });
    }

    /// <summary>A filled ellipse centred on (cx, cy) with radii (rx, ry), turned by <paramref name="angle"/> radians.</summary>
    public static void Ellipse(Raster r, float cx, float cy, float rx, float ry, float angle, Rgba c)
    {
        // The longer radius bounds the ellipse at any angle, so the box need not depend on the
        // turn.
        var reach = MathF.Max(rx, ry);
        Coverage.Blend(r, cx - reach, cy - reach, 2 * reach, 2 * reach, c, (canvas, paint) =>
        {
            // Moving the origin before rotating makes the oval turn about its own centre instead
            // of the picture's corner.
            canvas.Translate(cx, cy);
            canvas.RotateRadians(angle);
            canvas.DrawOval(0, 0, rx, ry, paint);
        });
    }

    /// <summary>Vertical gradient over the whole picture.</summary>
    public static void Gradient(Raster r, Rgba top, Rgba bottom)
    {
        for (var y = 0; y < r.Height; y++)
        {
            // Dividing by Height - 1 puts the pure bottom colour on the last row; Max keeps a
            // one-row picture from dividing by zero and gives it the top colour. Pixels are
            // replaced, not blended, so earlier drawing is lost.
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
                // The fall-off is Gaussian and does not stop at the radius: the weight there is
                // still about 0.11 of strength. At strength 1 the cut-off below ends it near two
                // radii.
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
                // Sampled at the pixel's centre, relative to the pattern's origin (x0, y0).
                float x = px + 0.5f - x0, y = py + 0.5f - y0;
                // Rows of centres lie half a radius apart. With cell 40 and y 50 the row is 2: k 4
                // and 3 have centres at y 80 and 60 and can cover the point, while k 2 and 1 lie
                // above it and fail y <= cy.
                var row = (int)MathF.Floor(y / (rad / 2));
                float best = float.MaxValue;
                // The lowest row drawn last wins: look at the rows whose arcs can cover this point, nearest first.
                for (var k = row + 2; k >= row - 1; k--)
                {
                    var cy = k * rad / 2;
                    var shift = (k & 1) == 0 ? 0 : rad;
                    // Centres are two radii apart and odd rows shift by one radius; rounding picks
                    // the nearest. For cell 40, x 100 and an odd row, 0.75 rounds to 1 and cx is
                    // 120.
                    var col = MathF.Round((x - shift) / (2 * rad));
                    var cx = col * 2 * rad + shift;
                    var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d <= rad && y <= cy)
                    {
                        // Lines run through the middle of each band, and 4.5 bands put the last
                        // one on the rim: radius 45 gives lines at 5, 15, 25, 35 and 45.
                        var ringD = rad / 4.5f;
                        var m = d % ringD;
                        best = MathF.Min(MathF.Abs(m - ringD / 2), best);
                        break;
                    }
                }
                if (best < float.MaxValue)
                {
                    // A one-pixel ramp softens the line's edge: at width 2 coverage is full up to
                    // 0.5 from its middle, half at 1 and zero at 1.5.
                    var cov = Math.Clamp(lineWidth / 2 + 0.5f - best, 0, 1);
                    if (cov > 0) r.Blend(px, py, line, cov);
                }
            }
    }

    /// <summary>
    /// Moves each channel towards the pixel's luminance by amount (0 keeps the colour, 1 gives
    /// grey), then multiplies by dim. The weights add up to 1, so greys change only through dim;
    /// alpha is kept.
    /// </summary>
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
