using KagemiContent.Exhibition;
using KagemiContent.Fonts;

namespace KagemiContent.Blade;

/// <summary>A sword's shape, mesh and material, made once and used by the model file and every picture of it.</summary>
internal sealed class SwordModel
{
    private SwordModel(Sword sword, BladeShape shape, Mesh mesh, BladeMaterial material)
    {
        Sword = sword; Shape = shape; Mesh = mesh; Material = material;
    }

    public Sword Sword { get; }
    public BladeShape Shape { get; }
    public Mesh Mesh { get; }
    public BladeMaterial Material { get; }

    public static SwordModel Make(Sword sword, TextSetter mincho)
    {
        var shape = new BladeShape(sword);
        return new SwordModel(sword, shape, BladeMesh.Build(shape), new BladeTextures(shape, mincho).Paint());
    }
}
