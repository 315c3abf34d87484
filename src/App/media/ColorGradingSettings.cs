namespace KagemiApp;

/// <summary>
/// Tone of the whole picture: exposure in stops, contrast and saturation as offsets from neutral
/// (−100 to 100), temperature as a shift toward blue (negative) or amber (positive), −100 to 100.
/// </summary>
public sealed record ColorGradingSettings
{
    public float Exposure { get; init; }
    public float Contrast { get; init; }
    public float Saturation { get; init; }
    public float Temperature { get; init; }
}
