using System.Numerics;

namespace Kagemi.Engine;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>, in world units.</summary>
public readonly record struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 0 ? direction / length : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets a plane in front of its origin; false when it runs parallel or away.</summary>
    public bool Intersect(Plane plane, out float distance)
    {
        distance = 0;
        var along = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(along) < 1e-7f) return false;
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / along;
        return distance >= 0;
    }
}
