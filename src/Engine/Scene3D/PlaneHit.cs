using System.Numerics;

namespace Kagemi.Engine;

/// <summary>Where a ray met a plane: the world point, the point in the plane's own X-Y units, and how far along the ray.</summary>
public readonly record struct PlaneHit(Vector3 Point, Vector2 Local, float Distance);
