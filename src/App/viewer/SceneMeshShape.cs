namespace KagemiApp;

/// <summary>The simple solids a scene file can place: a flat picture (facing −z, as a backdrop is made) or a box.</summary>
public enum SceneMeshShape
{
    Plane = 0,
    Box = 1,
}
