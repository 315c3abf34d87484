namespace Kagemi.Engine;

/// <summary>
/// A metallic-roughness surface: each factor multiplies its texture where one is given. The
/// metallic-roughness texture holds roughness in green and metalness in blue, the occlusion
/// texture its shade in red. Factors are linear; the base colour and emissive pictures are sRGB.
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
    public Texture? OcclusionTexture { get; set; }
    public float OcclusionStrength { get; set; } = 1f;
    public Texture? EmissiveTexture { get; set; }

    /// <summary>
    /// A tiling normal map laid over <see cref="NormalTexture"/> for detail finer than its texels,
    /// repeated <see cref="DetailScale"/> times a unit of the texture coordinates (u, v); its alpha
    /// shades the base colour around one half. Where it shows is the metallic-roughness picture's red
    /// (1 everywhere without that picture). Drawn only with a normal map.
    /// </summary>
    public Texture? DetailNormalTexture { get; set; }
    public System.Numerics.Vector2 DetailScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>How far the detail tilts the normal, as <see cref="NormalScale"/> does the main map's.</summary>
    public float DetailStrength { get; set; } = 1f;

    /// <summary>Linear light the surface gives off, multiplied by the emissive picture when there is one.</summary>
    public System.Numerics.Vector3 EmissiveFactor { get; set; }
    public bool DoubleSided { get; set; }

    /// <summary>
    /// How much a non-metal mirrors at head-on view, 1 for the usual 4 %; 0 for a surface such as
    /// velvet that swallows its highlights (as glTF's specular extension scales it).
    /// </summary>
    public float SpecularFactor { get; set; } = 1f;
}
