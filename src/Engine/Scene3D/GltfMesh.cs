namespace Kagemi.Engine;

/// <summary>A glTF mesh: its triangle primitives, each with its own material.</summary>
public sealed record GltfMesh(string Name, IReadOnlyList<GltfPrimitive> Primitives);
