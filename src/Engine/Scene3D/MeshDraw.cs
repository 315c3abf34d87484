using System.Numerics;

namespace Kagemi.Engine;

/// <summary>One mesh a camera draws this frame, placed by its object's world matrix (row vectors, v × M).</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, int Layer);
