using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// How the viewer's own data files read: keys are the records' field names as spelled, unknown keys
/// are ignored, an absent key leaves its field at zero; a 3-vector is {"x","y","z"}, a colour
/// {"r","g","b","a"} with any of them missing at 0.
/// </summary>
public static class SceneJson
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new VectorConverter(), new ColourConverter() },
    };

    /// <summary>The record of a file, or none when the text is not JSON of that shape.</summary>
    public static T? Parse<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, options); }
        catch (JsonException) { return null; }
    }

    private static float[] Read(ref Utf8JsonReader reader, string[] keys, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"A {what} is an object with the keys {string.Join(", ", keys)}.");
        var values = new float[keys.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var index = Array.IndexOf(keys, reader.GetString());
            reader.Read();
            if (index >= 0 && reader.TokenType == JsonTokenType.Number) values[index] = reader.GetSingle();
            else reader.Skip();
        }
        return values;
    }

    private sealed class VectorConverter : JsonConverter<Vector3>
    {
        private static readonly string[] keys = ["x", "y", "z"];

        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = SceneJson.Read(ref reader, keys, "3-vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            throw new NotSupportedException("The viewer's data files are only read.");
    }

    private sealed class ColourConverter : JsonConverter<Color>
    {
        private static readonly string[] keys = ["r", "g", "b", "a"];

        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = SceneJson.Read(ref reader, keys, "colour");
            return new Color(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            throw new NotSupportedException("The viewer's data files are only read.");
    }
}
