namespace Kagemi.Engine;

/// <summary>Rendering layer numbers and their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Layer0 = 10;
    public const int Layer1 = 11;

    private static readonly Dictionary<string, int> byName = new()
    {
        ["Default"] = Default, ["UI"] = UI, ["Layer0"] = Layer0, ["Layer1"] = Layer1,
    };

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => byName.TryGetValue(name, out var v) ? v : -1;

    public static string LayerToName(int layer) => byName.FirstOrDefault(kv => kv.Value == layer).Key ?? "";

    public static int Mask(params string[] names) => names.Select(NameToLayer).Where(l => l >= 0).Aggregate(0, (m, l) => m | (1 << l));
}
