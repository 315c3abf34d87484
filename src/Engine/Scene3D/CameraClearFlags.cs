namespace Kagemi.Engine;

/// <summary>What a camera's rectangle shows before its objects are drawn.</summary>
public enum CameraClearFlags
{
    /// <summary>The camera's sky picture, or its background colour when it has none.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Keeps what earlier cameras drew and clears only depth, for a view drawn on top.</summary>
    Depth = 3,
    Nothing = 4,
}
