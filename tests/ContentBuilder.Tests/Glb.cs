using System.Numerics;
using SharpGLTF.Schema2;

namespace KagemiContent.Tests;

/// <summary>A built model read back with the glTF library, validated as it is read; the first primitive of the first mesh is the blade.</summary>
internal sealed class Glb
{
    private Glb(ModelRoot model) => Model = model;

    public ModelRoot Model { get; }

    public MeshPrimitive Blade => Model.LogicalMeshes[0].Primitives[0];

    public static Glb Parse(byte[] data) => new(ModelRoot.ParseGLB(data, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict }));

    public Vector3[] Positions() => Blade.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
}
