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
