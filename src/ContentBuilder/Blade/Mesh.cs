/*
 * Keeps a mesh's vertices in four parallel lists, where one position refers to the same vertex in
 * each; Add appends to all four together and returns that position, but leaves Indices to the
 * caller.
 */
using System.Numerics;

namespace KagemiContent.Blade;

/// <summary>An indexed triangle mesh with the vertex streams a glTF primitive carries.</summary>
internal sealed class Mesh
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<Vector4> Tangents { get; } = [];
    public List<int> Indices { get; } = [];

    public int Add(Vector3 p, Vector3 n, Vector2 uv, Vector4 t)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv); Tangents.Add(t);
        return Positions.Count - 1;
    }

    /// <summary>
    /// An empty mesh gives an inverted box, Min at float.MaxValue and Max at float.MinValue.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
