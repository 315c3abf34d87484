namespace Kagemi.Engine;

/// <summary>
/// A metallic-roughness surface: each factor multiplies its texture where one is given. The
/// metallic-roughness texture holds roughness in green and metalness in blue.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Color BaseColorFactor { get; set; } = Color.White;
    public Texture? BaseColorTexture { get; set; }
    public Texture? NormalTexture { get; set; }
    public float NormalScale { get; set; } = 1f;
    public Texture? MetallicRoughnessTexture { get; set; }
    public float MetallicFactor { get; set; } = 1f;
    public float RoughnessFactor { get; set; } = 1f;
    public bool DoubleSided { get; set; }
}
