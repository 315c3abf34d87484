namespace Kagemi.Engine;

/// <summary>One drawn part of a glTF mesh; <see cref="Material"/> indexes the model's materials, none for the default look.</summary>
public sealed record GltfPrimitive(Mesh Mesh, int? Material);
