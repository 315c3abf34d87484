namespace KagemiApp;

/// <summary>Shade in creases and corners, 0 (none) to 4.</summary>
public sealed record AmbientOcclusionSettings
{
    public float Intensity { get; init; }
}
