using System.Numerics;
using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>One light of a sword's light file: which light, its kind, turn, reach, brightness and colour.</summary>
public sealed class LightParameter
{
    // Set by the JSON reader, by these names.
#pragma warning disable CS0649
    [JsonInclude] private string path = "";
    [JsonInclude] private int type;
    [JsonInclude] private Vector3 position;
    [JsonInclude] private Vector3 rotation;
    [JsonInclude] private float range;
    [JsonInclude] private float intensity;
    [JsonInclude] private Color color;
#pragma warning restore CS0649

    public string Path => path;
    public int Type => type;

    /// <summary>Carried in the file; the lights' places are the modes' business.</summary>
    public Vector3 Position => position;
    public Vector3 Rotation => rotation;
    public float Range => range;
    public float Intensity => intensity;
    public Color Color => color;
}
