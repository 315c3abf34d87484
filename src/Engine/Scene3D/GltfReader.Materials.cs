/*
 * Builds materials from the JSON and decodes the pictures they use. ReadMaterial takes the factors
 * and calls TextureOf, which follows a texture reference to its source picture; Image then decodes
 * the bytes that View locates. Decoded pictures are kept for the reader's lifetime, so materials
 * naming the same picture share one Texture.
 */
using System.Text.Json;

namespace Kagemi.Engine;

internal sealed partial class GltfReader
{
    /// <summary>
    /// Keyed by picture index, not texture index, so two textures with one source decode once. An
    /// entry is added only after a successful decode, hence no null is stored.
    /// </summary>
    private readonly Dictionary<int, Texture?> images = new();

    private Material ReadMaterial(JsonElement m, int index)
    {
        var material = new Material { Name = Str(m, "name") ?? $"material_{index}", DoubleSided = Get(m, "doubleSided") is { ValueKind: JsonValueKind.True } };
        if (Get(m, "pbrMetallicRoughness") is { } pbr)
        {
            // A factor without exactly four numbers is skipped, leaving the material's white.
            if (Floats(pbr, "baseColorFactor") is { Length: 4 } c) material.BaseColorFactor = new Color(c[0], c[1], c[2], c[3]);
            material.BaseColorTexture = TextureOf(pbr, "baseColorTexture");
            material.MetallicRoughnessTexture = TextureOf(pbr, "metallicRoughnessTexture");
            material.MetallicFactor = Float(pbr, "metallicFactor") ?? 1f;
            material.RoughnessFactor = Float(pbr, "roughnessFactor") ?? 1f;
        }
        material.NormalTexture = TextureOf(m, "normalTexture");
        // The scale sits inside the texture reference, not on the material itself.
        if (Get(m, "normalTexture") is { } nt) material.NormalScale = Float(nt, "scale") ?? 1f;
        return material;
    }

    private Texture? TextureOf(JsonElement owner, string key)
    {
        if (Get(owner, key) is not { } info) return null;
        var textures = Array(root, "textures").ToArray();
        // A reference without an index becomes -1 and fails the range check, whereas an absent
        // reference above just means no texture.
        var t = Int(info, "index") ?? -1;
        if (t < 0 || t >= textures.Length) throw GltfBinary.Bad(name, $"{key} names texture {t} of {textures.Length}");
        var source = Int(textures[t], "source") ?? throw GltfBinary.Bad(name, $"texture {t} has no source picture");
        return Image(source);
    }

    private Texture Image(int index)
    {
        if (images.TryGetValue(index, out var done)) return done!;
        var all = Array(root, "images").ToArray();
        if (index < 0 || index >= all.Length) throw GltfBinary.Bad(name, $"picture {index} is used but the file has {all.Length}");
        var img = all[index];
        if (Str(img, "uri") != null) throw GltfBinary.Bad(name, $"picture {index} is an outside file; embed the pictures in the .glb");
        var viewIndex = Int(img, "bufferView") ?? throw GltfBinary.Bad(name, $"picture {index} has no buffer view");
        var (start, length, _) = View(viewIndex);
        var label = $"{name}/{Str(img, "name") ?? "image_" + index}";
        var texture = Texture.Decode(bin.Slice(start, length).ToArray(), label)
            ?? throw GltfBinary.Bad(name, $"picture {index} is not a PNG or JPEG that decodes");
        images[index] = texture;
        return texture;
    }
}
