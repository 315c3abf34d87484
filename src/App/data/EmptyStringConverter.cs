using System.Text.Json;
using System.Text.Json.Serialization;

namespace KagemiApp;

/// <summary>
/// Texts are never null on either side of a file or a reply: a missing value is written as ""
/// and a JSON null is read as "", so callers never have to tell the two apart.
/// </summary>
internal sealed class EmptyStringConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? "" : reader.GetString() ?? "";

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}
