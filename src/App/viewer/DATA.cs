using System.Numerics;
using System.Text.Json.Serialization;

namespace KagemiApp;

/// <summary>
/// The camera's path over one sword: the path object's start (and highest) height, its lowest
/// height, the start place on the curve and the curve's three control points, local to the path
/// object. A point is written as a list of three numbers; a list of another length leaves the
/// point at its "_top"-style object, or at zero.
/// </summary>
public sealed class DATA
{
#pragma warning disable CS0649 // the JSON reader fills these
    [JsonInclude] private float init;
    [JsonInclude] private float near_limit;
    [JsonInclude] private float t_init;
    [JsonInclude] private float[]? top;
    [JsonInclude] private float[]? middle;
    [JsonInclude] private float[]? bottom;
    [JsonInclude] private Vector3 _top;
    [JsonInclude] private Vector3 _middle;
    [JsonInclude] private Vector3 _bottom;
#pragma warning restore CS0649

    [JsonIgnore] public float Init => init;
    [JsonIgnore] public float Near_limit => near_limit;
    [JsonIgnore] public float T_init => t_init;
    [JsonIgnore] public Vector3 Top => _top;
    [JsonIgnore] public Vector3 Middle => _middle;
    [JsonIgnore] public Vector3 Bottom => _bottom;

    public void Load()
    {
        _top = FromList(top, _top);
        _middle = FromList(middle, _middle);
        _bottom = FromList(bottom, _bottom);
    }

    public void Unload() => _top = _middle = _bottom = Vector3.Zero;

    private static Vector3 FromList(float[]? list, Vector3 otherwise) =>
        list is { Length: 3 } ? new Vector3(list[0], list[1], list[2]) : otherwise;
}
