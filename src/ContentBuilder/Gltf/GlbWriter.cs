using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using KagemiContent.Blade;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Mesh = KagemiContent.Blade.Mesh;

namespace KagemiContent.Gltf;

/// <summary>
/// Writes one textured mesh as a glTF 2.0 binary: a node with the mesh, a metallic-roughness material
/// whose base-colour, normal and metallic-roughness pictures are PNGs inside the binary chunk, and the
/// tiling detail map its extras name.
/// Positions go out in metres in the frame of <see cref="ModelFrame"/>, so a loader takes them as they are.
/// </summary>
internal static class GlbWriter
{
    public sealed record Texture(string Name, byte[] Png);

    /// <summary>A tiling normal map over the material's own, <paramref name="Scale"/> tiles a unit of TEXCOORD_0 (u, v), tilted by <paramref name="Strength"/>.</summary>
    public sealed record Detail(Texture Picture, System.Numerics.Vector2 Scale, float Strength);

    /// <summary>The material's extras key of its detail map: { "texture": index, "scale": [u, v], "strength": k }.</summary>
    public const string DetailKey = "detail";

    public static byte[] Write(string name, Mesh mesh, Texture baseColor, Texture normal, Texture metallicRoughness, Detail detail)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "KagemiContentBuilder";
        model.Asset.Extras = new JsonObject { ["units"] = "metre", ["frame"] = ModelFrame.Description };

        var material = model.CreateMaterial(name + "_steel");
        material.InitializePBRMetallicRoughness();
        // The peg holes are transparent texels of the base colour as well as gaps in the mesh.
        material.Alpha = AlphaMode.MASK;
        material.AlphaCutoff = 0.5f;
        Channel(model, material, "BaseColor", baseColor);
        Channel(model, material, "MetallicRoughness", metallicRoughness);
        Channel(model, material, "Normal", normal);
        AddDetail(model, material, detail);

        var primitive = model.CreateMesh(name).CreatePrimitive();
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.SetVertexAccessor("POSITION", Vertices(model, mesh.Positions.Select(ModelFrame.ToScene).ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Vertices(model, mesh.Normals.ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", Vertices(model, mesh.Uvs.ToArray(), DimensionType.VEC2));
        primitive.SetVertexAccessor("TANGENT", Vertices(model, mesh.Tangents.ToArray(), DimensionType.VEC4));
        var indices = model.CreateAccessor();
        var indexBytes = MemoryMarshal.AsBytes(mesh.Indices.Select(i => (uint)i).ToArray().AsSpan()).ToArray();
        indices.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, mesh.Indices.Count, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indices);
        primitive.Material = material;

        var scene = model.UseScene(0);
        scene.CreateNode(name).Mesh = primitive.LogicalParent;
        model.DefaultScene = scene;
        return model.WriteGLB().ToArray();
    }

    // glTF has no detail map of its own: the tile is a texture of the file, repeating, named by the material's extras.
    private static void AddDetail(ModelRoot model, Material material, Detail detail)
    {
        var image = model.UseImage(new MemoryImage(detail.Picture.Png));
        image.Name = detail.Picture.Name;
        var sampler = model.UseTextureSampler(TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        var texture = model.UseTexture(image, sampler);
        material.Extras = new JsonObject
        {
            [DetailKey] = new JsonObject
            {
                ["texture"] = texture.LogicalIndex,
                ["scale"] = new JsonArray(detail.Scale.X, detail.Scale.Y),
                ["strength"] = detail.Strength,
            },
        };
    }

    private static Accessor Vertices<T>(ModelRoot model, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT));
        accessor.UpdateBounds();
        return accessor;
    }

    private static void Channel(ModelRoot model, Material material, string channel, Texture texture)
    {
        var image = model.UseImage(new MemoryImage(texture.Png));
        image.Name = texture.Name;
        material.FindChannel(channel)!.Value.SetTexture(0, image, null,
            TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
    }
}
