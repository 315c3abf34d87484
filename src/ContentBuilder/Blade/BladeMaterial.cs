using System.Numerics;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>
/// The blade's glTF material as pictures: its three textures, and the fine grain's tile with how many
/// tiles a unit of the texture coordinates holds (along u, along v).
/// </summary>
internal sealed record BladeMaterial(Raster BaseColor, Raster Normal, Raster MetallicRoughness, Raster Detail, Vector2 DetailScale);
