using System.Text.Json;

namespace KagemiApp;

/// <summary>
/// The look of the viewing scene, as the content's "postprocess" entries give it:
/// <c>{ "bloom": {...}, "colorGrading": {...}, "vignette": {...}, "ambientOcclusion": {...} }</c>.
/// An effect the file leaves out is off; a field it leaves out keeps its neutral value.
/// </summary>
public sealed record PostProcessProfile
{
    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    public BloomSettings? Bloom { get; init; }
    public ColorGradingSettings? ColorGrading { get; init; }
    public VignetteSettings? Vignette { get; init; }
    public AmbientOcclusionSettings? AmbientOcclusion { get; init; }

    /// <summary>The engine's settings for this look; an effect the profile leaves out stays neutral.</summary>
    public Kagemi.Engine.PostProcessSettings ToSettings()
    {
        var neutral = Kagemi.Engine.PostProcessSettings.Neutral;
        return neutral with
        {
            Exposure = ColorGrading?.Exposure ?? neutral.Exposure,
            Contrast = ColorGrading?.Contrast ?? neutral.Contrast,
            Saturation = ColorGrading?.Saturation ?? neutral.Saturation,
            Temperature = ColorGrading?.Temperature ?? neutral.Temperature,
            BloomIntensity = Bloom?.Intensity ?? neutral.BloomIntensity,
            BloomThreshold = Bloom?.Threshold ?? neutral.BloomThreshold,
            VignetteIntensity = Vignette?.Intensity ?? neutral.VignetteIntensity,
            VignetteSmoothness = Vignette?.Smoothness ?? neutral.VignetteSmoothness,
            AmbientOcclusionIntensity = AmbientOcclusion?.Intensity ?? neutral.AmbientOcclusionIntensity,
        };
    }

    public static PostProcessProfile Parse(byte[] utf8, string name)
    {
        try
        {
            return JsonSerializer.Deserialize<PostProcessProfile>(utf8, json)
                ?? throw new InvalidDataException($"The post-processing profile '{name}' is empty; rebuild the content.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The post-processing profile '{name}' does not read ({e.Message}); rebuild the content.");
        }
    }
}
