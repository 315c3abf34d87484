using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace KagemiApp;

/// <summary>
/// The JSON form of a store: compact, only the fields marked <see cref="PersistedAttribute"/>,
/// base fields first and each type's in declaration order, so two saves of the same state give
/// the same bytes. Reading fills the existing objects instead of making new ones: a member the
/// file lacks leaves its field as it was, and a member no field has is ignored.
/// </summary>
internal static class StoreJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> persistedFields = new();

    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        // Nicknames are Japanese; keep them readable in the JSON instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new EmptyStringConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlyPersistedFields } },
    };

    public static string Serialize(object store) => JsonSerializer.Serialize(store, store.GetType(), Options);

    /// <summary>
    /// Overwrites the persisted fields of <paramref name="target"/> from <paramref name="json"/>.
    /// Nothing changes unless the whole text reads: every value is converted first and assigned after.
    /// </summary>
    public static void Populate(object target, string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object was expected");
        var assignments = new List<Action>();
        Plan(target, doc.RootElement, assignments);
        foreach (var assign in assignments) assign();
    }

    internal static FieldInfo[] PersistedFields(Type type) => persistedFields.GetOrAdd(type, t =>
        DeclarationOrder.InstanceFields(t).Where(f => f.IsDefined(typeof(PersistedAttribute), false)).ToArray());

    private static void OnlyPersistedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        foreach (var field in PersistedFields(info.Type))
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }
    }

    private static void Plan(object target, JsonElement obj, List<Action> assignments)
    {
        foreach (var field in PersistedFields(target.GetType()))
        {
            if (!obj.TryGetProperty(field.Name, out var value)) continue;
            var f = field;
            if (IsRecord(f.FieldType))
            {
                // A null record reads as absent: the rest of the app relies on these records existing.
                if (value.ValueKind == JsonValueKind.Null) continue;
                var nested = f.GetValue(target);
                if (nested == null)
                {
                    nested = Create(f.FieldType);
                    var created = nested;
                    assignments.Add(() => f.SetValue(target, created));
                }
                Plan(nested, ExpectObject(value, f.Name), assignments);
            }
            else if (f.FieldType.IsArray && IsRecord(f.FieldType.GetElementType()!))
            {
                if (value.ValueKind == JsonValueKind.Null) continue;
                PlanArray(target, f, ExpectArray(value, f.Name), assignments);
            }
            else
            {
                var converted = value.Deserialize(f.FieldType, Options);
                assignments.Add(() => f.SetValue(target, converted));
            }
        }
    }

    /// <summary>
    /// Arrays of records are filled element by element. An array that already exists keeps its
    /// length (the layer table, for one, must stay one entry per layer whatever the file says).
    /// </summary>
    private static void PlanArray(object target, FieldInfo field, JsonElement array, List<Action> assignments)
    {
        var elementType = field.FieldType.GetElementType()!;
        var existing = (Array?)field.GetValue(target);
        var items = existing ?? Array.CreateInstance(elementType, array.GetArrayLength());
        if (existing == null) assignments.Add(() => field.SetValue(target, items));
        var i = 0;
        foreach (var element in array.EnumerateArray())
        {
            if (i >= items.Length) break;
            var index = i++;
            if (element.ValueKind == JsonValueKind.Null) continue;
            var item = items.GetValue(index);
            if (item == null)
            {
                item = Create(elementType);
                var created = item;
                if (existing == null) items.SetValue(created, index);
                else assignments.Add(() => items.SetValue(created, index));
            }
            Plan(item, ExpectObject(element, $"{field.Name}[{index}]"), assignments);
        }
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !type.IsArray && PersistedFields(type).Length > 0;

    private static object Create(Type type) =>
        Activator.CreateInstance(type, nonPublic: true)
        ?? throw new JsonException($"could not create a {type.Name} to read into");

    private static JsonElement ExpectObject(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Object ? value
        : throw new JsonException($"\"{name}\" holds a JSON {value.ValueKind.ToString().ToLowerInvariant()} where an object was expected");

    private static JsonElement ExpectArray(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Array ? value
        : throw new JsonException($"\"{name}\" holds a JSON {value.ValueKind.ToString().ToLowerInvariant()} where an array was expected");
}
