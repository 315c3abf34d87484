namespace Kagemi.Engine;

/// <summary>Kinds of light, numbered as the scene's light parameter files write them.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Rectangle = 3,
    Disc = 4,
}
