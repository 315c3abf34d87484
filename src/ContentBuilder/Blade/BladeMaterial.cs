using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>The three textures of the blade's glTF material, as pictures.</summary>
internal sealed record BladeMaterial(Raster BaseColor, Raster Normal, Raster MetallicRoughness);
