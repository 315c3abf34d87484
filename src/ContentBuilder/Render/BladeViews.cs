using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Imaging;

namespace KagemiContent.Render;

/// <summary>The standard looks at a blade: whole or a stretch of it, laid flat and seen from above under a raking light.</summary>
internal static class BladeViews
{
    public static readonly Rgba Lacquer = Rgba.Hex("#14110F");

    /// <summary>
    /// The stretch s0..s1 seen from above the front, tip to the right and edge down, filling
    /// <paramref name="width"/>; the picture is as tall as the blade needs plus a margin.
    /// </summary>
    public static Raster Stretch(SwordModel model, float s0, float s1, int width, int height, bool front = true, Raster? background = null, float lightSide = 1)
    {
        var len = s1 - s0;
        // Centred across on the blade's extent over the stretch, so a curved blade stays in the picture.
        var shape = model.Shape;
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i <= 64; i++)
        {
            var s = Math.Clamp(s0 + len * i / 64, -shape.TangLength, shape.Length);
            lo = MathF.Min(lo, shape.BackX(s)); hi = MathF.Max(hi, shape.EdgeX(s));
        }
        var centre = new Vector3((lo + hi) / 2, 0, (s0 + s1) / 2);
        // Up on the picture is toward the back (−x); seen from the other side the edge still points down.
        return Oriented(model, centre, front ? -Vector3.UnitX : Vector3.UnitX, len * height / width, width, height, front, background, lightSide, len);
    }

    /// <summary>
    /// Seen from straight above (or below, for the back), centred on <paramref name="centre"/>, with
    /// <paramref name="up"/> (a direction in the blade's plane) pointing up on the picture and
    /// <paramref name="viewHeight"/> centimetres from top to bottom.
    /// </summary>
    public static Raster Oriented(SwordModel model, Vector3 centre, Vector3 up, float viewHeight, int width, int height,
        bool front = true, Raster? background = null, float lightSide = 1, float? lightSpan = null)
    {
        var forward = front ? -Vector3.UnitY : Vector3.UnitY;
        var view = ViewPoint.Ortho(centre, forward, up, viewHeight);
        var lighting = RakingLight(centre, lightSpan ?? viewHeight * width / height, front, lightSide);
        return SoftwareRenderer.Render(model.Mesh, model.Material, view, lighting, width, height, background ?? Plain(width, height));
    }

    /// <summary>The up direction that turns the blade's length by <paramref name="degrees"/> from pointing right (tip right, edge down).</summary>
    public static Vector3 UpFor(float degrees, bool front = true)
    {
        // At 0° the tip (+z) points right and up is −x; turning counter-clockwise on the picture lifts the tip.
        var a = degrees * MathF.PI / 180;
        var up = new Vector3(-MathF.Cos(a), 0, MathF.Sin(a));
        return front ? up : up with { X = -up.X };
    }

    /// <summary>A light low over the back side and a long soft panel slightly off the mirror direction, so the ji stays dark and the hardened zone glows.</summary>
    public static Lighting RakingLight(Vector3 target, float span, bool front, float side = 1)
    {
        var up = front ? 1 : -1;
        var from = new Vector3(-0.6f * span * side, 0.35f * span * up, 0.15f * span);
        var lights = new List<PointLight>
        {
            new(target + from, new Rgba(1f, 0.95f, 0.88f), 4.5f * (from.LengthSquared())),
        };
        var panel = Vector3.Normalize(new Vector3(-0.5f * side * up, 1f * up, -0.2f));
        return new Lighting(lights, panel, 0.7f, 0.02f);
    }

    public static Raster Plain(int width, int height)
    {
        var r = new Raster(width, height);
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)Math.Max(1, height - 1);
            var c = Rgba.Lerp(Rgba.Hex("#221c18"), Lacquer, t);
            for (var x = 0; x < width; x++) r[x, y] = c;
        }
        return r;
    }
}
