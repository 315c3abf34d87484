using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Ray tests against a flat thing placed in the 3D scene: a transform's local X-Y plane, such as a
/// canvas or picture shown in world space, so a tap on the screen can find what it touched there.
/// </summary>
public static class CanvasPlane
{
    /// <summary>Where the ray meets the transform's local X-Y plane, in front of the ray's origin.</summary>
    public static bool Raycast(Transform plane, Ray ray, out PlaneHit hit)
    {
        hit = default;
        var toWorld = plane.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        // In local space the plane is z = 0 whatever the scale, so the ray is tested there.
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        var t = -o.Z / d.Z;
        if (t < 0) return false;
        var local = o + d * t;
        var world = Vector3.Transform(new Vector3(local.X, local.Y, 0), toWorld);
        hit = new PlaneHit(world, new Vector2(local.X, local.Y), Vector3.Distance(ray.Origin, world));
        return true;
    }

    /// <summary>As <see cref="Raycast(Transform, Ray, out PlaneHit)"/>, and only inside the rectangle.</summary>
    public static bool Raycast(RectTransform rect, Ray ray, out PlaneHit hit) =>
        Raycast((Transform)rect, ray, out hit) && rect.Rect.Contains(hit.Local);
}
