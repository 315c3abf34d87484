using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp.FreeMode;

/// <summary>
/// Free mode's per-sword geometry that the model does not carry: the blade line and the two
/// movable lights. A file that leaves a part out gives zeros for it; text that is not such a JSON
/// object reads as no data set at all.
/// </summary>
public sealed class SetFreeModeData
{
    public const string FILE = "freemodedataset";

    [JsonInclude] private SWORDLINE sword_line = new();
    [JsonInclude] private LIGHTCONTROL light_control = new();

    // Each unload ends the loads still under way, so a record that comes in after the viewing
    // ended is not handed to whatever runs next.
    private static int generation;

    [JsonIgnore] public SWORDLINE SL => sword_line;
    [JsonIgnore] public LIGHTCONTROL LC => light_control;

    public static string Address(int id, string modePath) => $"{id}/{modePath}/{FILE}";

    /// <summary>Loads the data set of sword <paramref name="id"/>; <paramref name="callback"/> gets it, or none when it did not arrive or does not read.</summary>
    public static void Load(int id, Action<SetFreeModeData?> callback, string modePath = "Free")
    {
        var started = generation;
        AssetLoader.Load<TextAsset>(Address(id, modePath), text =>
        {
            if (started != generation) return;
            callback(Parse(text?.Text));
        });
    }

    public static SetFreeModeData? Parse(string? text)
    {
        var data = ViewerDataJson.Read<SetFreeModeData>(text);
        if (data == null) return null;
        // An explicit null for a part is as good as leaving it out.
        data.sword_line ??= new SWORDLINE();
        data.light_control ??= new LIGHTCONTROL();
        return data;
    }

    /// <summary>Ends the use of the data set: loads still under way are dropped when they answer.</summary>
    public static void Unload() => generation++;
}
