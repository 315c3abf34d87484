using System.Text.Json;
using System.Text.Json.Serialization;

namespace KagemiApp;

/// <summary>
/// How the viewer reads its per-sword data files: keys are the record's field names spelled
/// exactly, keys the record lacks are skipped, and an absent key leaves the field at zero.
/// </summary>
public static class ViewerDataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Converters = { new Vector3JsonConverter() },
    };

    /// <summary>The record a text holds, or none when the text is not a JSON object of that shape.</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException) { return null; }
    }
}
