using System.Numerics;
using System.Text.Json.Serialization;

namespace KagemiApp.FreeMode;

/// <summary>
/// Where the two movable lights start, and how far sideways each sits from where it is aimed,
/// for the front and for the back of the sword.
/// </summary>
public sealed class LIGHTCONTROL
{
#pragma warning disable CS0649 // the JSON reader fills these
    [JsonInclude] private float moveLightDif_front;
    [JsonInclude] private float moveLightDif_back;
    [JsonInclude] private float touchMoveLightDif_front;
    [JsonInclude] private float touchMoveLightDif_back;
    [JsonInclude] private Vector3 moveLightPos;
    [JsonInclude] private Vector3 touchMoveLightPos;
#pragma warning restore CS0649

    [JsonIgnore] public float MoveLightDif_front => moveLightDif_front;
    [JsonIgnore] public float MoveLightDif_back => moveLightDif_back;
    [JsonIgnore] public float TouchMoveLightDif_front => touchMoveLightDif_front;
    [JsonIgnore] public float TouchMoveLightDif_back => touchMoveLightDif_back;
    /// <summary>Start of the light that follows the tilt, in world space.</summary>
    [JsonIgnore] public Vector3 MoveLightPos => moveLightPos;
    /// <summary>Start of the light the fingers move; its height is also where it returns to when it jumps.</summary>
    [JsonIgnore] public Vector3 TouchMoveLightPos => touchMoveLightPos;
}
