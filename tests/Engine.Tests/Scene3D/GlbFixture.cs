using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Kagemi.Engine;

namespace Kagemi.Tests.Fixtures;

/// <summary>
/// Writes small glTF binary files for tests: a unit quad in a node moved up by one, with a
/// metallic-roughness material whose three pictures are solid colours. Tests change the JSON
/// before packing to make broken files.
/// </summary>
public sealed class GlbFixture
{
    public static readonly Color BaseColour = Color.FromBytes(200, 180, 150);
    public static readonly Color NormalColour = Color.FromBytes(128, 128, 255);
    public static readonly Color MetalRoughColour = Color.FromBytes(0, 90, 255);

    public JsonObject Json { get; }
    public List<byte> Bin { get; } = new();

    public GlbFixture()
    {
        var views = new JsonArray();
        var accessors = new JsonArray();
        int View(byte[] data, int? stride = null)
        {
            while (Bin.Count % 4 != 0) Bin.Add(0);
            var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = Bin.Count, ["byteLength"] = data.Length };
            if (stride != null) view["byteStride"] = stride;
            Bin.AddRange(data);
            views.Add(view);
            return views.Count - 1;
        }
        int Accessor(float[] values, string type, int width)
        {
            var bytes = new byte[values.Length * 4];
            for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
            accessors.Add(new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = 5126, ["count"] = values.Length / width, ["type"] = type });
            return accessors.Count - 1;
        }
        var positions = Accessor([-0.5f, 0, 0, 0.5f, 0, 0, 0.5f, 2, 0, -0.5f, 2, 0], "VEC3", 3);
        var normals = Accessor([0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1], "VEC3", 3);
        var uvs = Accessor([0, 1, 1, 1, 1, 0, 0, 0], "VEC2", 2);
        var tangents = Accessor([1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1], "VEC4", 4);
        var indexBytes = new byte[12];
        ushort[] quad = [0, 1, 2, 0, 2, 3];
        for (var i = 0; i < quad.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(indexBytes.AsSpan(i * 2), quad[i]);
        accessors.Add(new JsonObject { ["bufferView"] = View(indexBytes), ["componentType"] = 5123, ["count"] = 6, ["type"] = "SCALAR" });
        var indices = accessors.Count - 1;

        var images = new JsonArray();
        foreach (var c in new[] { BaseColour, NormalColour, MetalRoughColour })
            images.Add(new JsonObject { ["bufferView"] = View(Texture.Solid(4, 4, c).EncodePng()), ["mimeType"] = "image/png" });

        Json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = "blade", ["mesh"] = 0, ["translation"] = new JsonArray(0, 1, 0) }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "blade",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = positions, ["NORMAL"] = normals, ["TEXCOORD_0"] = uvs, ["TANGENT"] = tangents },
                    ["indices"] = indices,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "steel",
                ["pbrMetallicRoughness"] = new JsonObject
                {
                    ["baseColorFactor"] = new JsonArray(1, 1, 1, 1),
                    ["baseColorTexture"] = new JsonObject { ["index"] = 0 },
                    ["metallicRoughnessTexture"] = new JsonObject { ["index"] = 2 },
                    ["metallicFactor"] = 1,
                    ["roughnessFactor"] = 0.35,
                },
                ["normalTexture"] = new JsonObject { ["index"] = 1, ["scale"] = 0.8 },
            }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }, new JsonObject { ["source"] = 1 }, new JsonObject { ["source"] = 2 }),
            ["images"] = images,
            ["accessors"] = accessors,
            ["bufferViews"] = views,
        };
    }

    /// <summary>The file: header, JSON chunk padded with spaces, binary chunk padded with zeros.</summary>
    public byte[] Pack()
    {
        Json["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = Bin.Count });
        var json = Encoding.UTF8.GetBytes(Json.ToJsonString()).ToList();
        while (json.Count % 4 != 0) json.Add((byte)' ');
        var bin = Bin.ToList();
        while (bin.Count % 4 != 0) bin.Add(0);
        var total = 12 + 8 + json.Count + 8 + bin.Count;
        var glb = new byte[total];
        var s = glb.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)json.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.ToArray().CopyTo(s[20..]);
        var b = 20 + json.Count;
        BinaryPrimitives.WriteUInt32LittleEndian(s[b..], (uint)bin.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(b + 4)..], 0x004E4942);
        bin.ToArray().CopyTo(s[(b + 8)..]);
        return glb;
    }
}
