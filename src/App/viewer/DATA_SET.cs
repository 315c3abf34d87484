using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The camera path file of a sword; text that is not such a JSON object reads as no path.</summary>
public sealed class DATA_SET
{
    [JsonInclude] private DATA camera_point = new();

    [JsonIgnore] public DATA CP => camera_point;

    public static string Address(int id) => $"{id}/Components/dataset";

    /// <summary>Loads the camera path of sword <paramref name="id"/>; <paramref name="callback"/> gets it, or none when it did not arrive or does not read.</summary>
    public static void Load(int id, Action<DATA_SET?> callback) =>
        AssetLoader.Load<TextAsset>(Address(id), text => callback(Parse(text?.Text)));

    public static DATA_SET? Parse(string? text)
    {
        var set = ViewerDataJson.Read<DATA_SET>(text);
        if (set == null) return null;
        set.camera_point ??= new DATA();
        set.camera_point.Load();
        return set;
    }

    public void Unload() => camera_point.Unload();
}
