using System.Numerics;
using System.Text.Json;

namespace KagemiApp;

/// <summary>Where the home page places its background, ornament and sword picture, in the picture area's units.</summary>
public sealed class HomeLayout
{
    private Vector3 backgroundPosition;
    private Vector3 ornamentPosition;
    private Vector3 assetOffset;

    public Vector3 BackgroundPosition => backgroundPosition;
    public Vector3 OrnamentPosition => ornamentPosition;
    public Vector3 AssetOffset => assetOffset;

    /// <summary>The layout that places everything at the centre; also what a missing or unreadable file gives.</summary>
    public static HomeLayout Zero => new();

    /// <summary>Reads the layout file; a member that is missing or not a vector reads as zero, and so does a file that is not JSON.</summary>
    public static HomeLayout Parse(string? json)
    {
        var layout = new HomeLayout();
        if (string.IsNullOrWhiteSpace(json)) return layout;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return layout;
            layout.backgroundPosition = Vector(doc.RootElement, "backgroundPosition");
            layout.ornamentPosition = Vector(doc.RootElement, "ornamentPosition");
            layout.assetOffset = Vector(doc.RootElement, "assetOffset");
        }
        catch (JsonException)
        {
        }
        return layout;
    }

    private static Vector3 Vector(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Object) return Vector3.Zero;
        return new Vector3(Number(v, "x"), Number(v, "y"), Number(v, "z"));
    }

    private static float Number(JsonElement v, string name) =>
        v.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number ? n.GetSingle() : 0f;
}
