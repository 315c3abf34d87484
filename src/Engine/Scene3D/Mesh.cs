using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Triangles in model space: one vertex per entry of <see cref="Positions"/>, with the optional
/// attributes either empty or as long as the positions, and three indices a triangle.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Tangent direction with the bitangent's sign in W (+1 or −1), as normal maps expect.</summary>
    public Vector4[] Tangents { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; }

    /// <summary>Set by the renderer once the mesh lives on the GPU.</summary>
    internal object? GpuHandle;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Vector4[]? tangents = null)
    {
        Name = name;
        Positions = positions;
        Indices = indices;
        Normals = normals ?? [];
        Uvs = uvs ?? [];
        Tangents = tangents ?? [];
        CheckAttribute(Normals.Length, "normals");
        CheckAttribute(Uvs.Length, "texture coordinates");
        CheckAttribute(Tangents.Length, "tangents");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices; triangles need a multiple of three.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}' has index {i} but only {positions.Length} vertices; re-export the model.", nameof(indices));
        Bounds = Bounds.Of(positions);
    }

    private void CheckAttribute(int length, string what)
    {
        if (length != 0 && length != Positions.Length)
            throw new ArgumentException($"Mesh '{Name}' has {length} {what} for {Positions.Length} vertices; each vertex needs one or the mesh none.");
    }
}
