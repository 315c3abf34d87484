using System.Numerics;
using System.Text.Json.Serialization;

namespace KagemiApp.FreeMode;

/// <summary>
/// The blade line: a quadratic curve in the sword model's own frame, from the first point through
/// the pull of the middle one to the last. The sword is flipped about it and the camera follows it.
/// </summary>
public sealed class SWORDLINE
{
#pragma warning disable CS0649 // the JSON reader fills these
    [JsonInclude] private Vector3 top;
    [JsonInclude] private Vector3 middle;
    [JsonInclude] private Vector3 bottom;
#pragma warning restore CS0649

    [JsonIgnore] public Vector3 Top => top;
    [JsonIgnore] public Vector3 Middle => middle;
    [JsonIgnore] public Vector3 Bottom => bottom;
}
