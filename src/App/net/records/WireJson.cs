using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace KagemiApp.Networking;

/// <summary>
/// The JSON form of the wire records. Requests are compact and carry every field, base record
/// first, in declaration order. Replies are read leniently: keys the record lacks are skipped,
/// missing keys leave the field empty, and a null where a text or an integer belongs reads as
/// empty too. Keys are matched by exact name.
/// </summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new EmptyStringConverter(), new NullAsZeroConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    /// <summary>The request body of a record: every field, compact.</summary>
    public static string Write<T>(T record) where T : class => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a reply; throws <see cref="JsonException"/> when the text is not JSON of that shape.</summary>
    public static T Read<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Options)
        ?? throw new JsonException($"The reply is JSON null where a {typeof(T).Name} was expected.");

    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties
            .OrderBy(p => DeclarationOrder.KeyOf(p.AttributeProvider as System.Reflection.MemberInfo))
            .ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }
}
