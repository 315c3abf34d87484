using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A light as this frame's lighting sees it: world position and the direction it shines along,
/// its colour converted to linear light and multiplied by its intensity.
/// </summary>
public readonly record struct LightDraw(
    Light Light, LightType Type, Vector3 Position, Vector3 Direction, Vector3 Right, Vector3 Up,
    Vector3 Radiance, float Range, float SpotAngle, float InnerSpotAngle, Vector2 AreaSize);
