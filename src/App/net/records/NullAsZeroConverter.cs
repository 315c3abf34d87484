using System.Text.Json;
using System.Text.Json.Serialization;

namespace KagemiApp.Networking;

/// <summary>An integer that is null (or a number in a string) reads like the number it stands for: null is 0, as a missing key is.</summary>
internal sealed class NullAsZeroConverter : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => 0,
            JsonTokenType.String when int.TryParse(reader.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
            _ => reader.GetInt32(),
        };

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
