namespace KagemiApp;

/// <summary>Glow around bright parts: pixels above <see cref="Threshold"/> (linear brightness) bleed by <see cref="Intensity"/>.</summary>
public sealed record BloomSettings
{
    public float Intensity { get; init; }
    public float Threshold { get; init; } = 1f;
}
