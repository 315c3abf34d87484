namespace KagemiApp;

/// <summary>Darkened corners: <see cref="Intensity"/> 0 to 1, <see cref="Smoothness"/> how soft the edge is, 0 to 1.</summary>
public sealed record VignetteSettings
{
    public float Intensity { get; init; }
    public float Smoothness { get; init; } = 0.2f;
}
