using System.Numerics;

namespace Kagemi.Engine;

/// <summary>A glTF node: a transform, an optional mesh and the indices of its children.</summary>
public sealed record GltfNode(string Name, int? Mesh, IReadOnlyList<int> Children, Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);
}
