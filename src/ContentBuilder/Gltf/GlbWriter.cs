using System.Numerics;
using System.Text;
using System.Text.Json;
using KagemiContent.Blade;

namespace KagemiContent.Gltf;

/// <summary>
/// Writes one textured mesh as a glTF 2.0 binary: a node with the mesh, a metallic-roughness material
/// whose base-colour, normal and metallic-roughness pictures are PNGs inside the binary chunk.
/// Positions are in the scene's units (centimetres) in the scene's frame, with no axis conversion:
/// a loader takes them as they are. Front faces wind counter-clockwise, as glTF has it.
/// </summary>
internal static class GlbWriter
{
    private const int ArrayBuffer = 34962;
    private const int ElementArrayBuffer = 34963;
    private const int Float = 5126;
    private const int UnsignedInt = 5125;

    public sealed record Texture(string Name, byte[] Png);

    public static byte[] Write(string name, Mesh mesh, Texture baseColor, Texture normal, Texture metallicRoughness)
    {
        var bin = new MemoryStream();
        var views = new List<(int Offset, int Length, int? Target)>();
        int View(byte[] bytes, int? target)
        {
            Align(bin);
            views.Add(((int)bin.Length, bytes.Length, target));
            bin.Write(bytes);
            return views.Count - 1;
        }

        var pos = View(Floats(mesh.Positions.SelectMany(v => new[] { v.X, v.Y, v.Z })), ArrayBuffer);
        var nrm = View(Floats(mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z })), ArrayBuffer);
        var uv = View(Floats(mesh.Uvs.SelectMany(v => new[] { v.X, v.Y })), ArrayBuffer);
        var tan = View(Floats(mesh.Tangents.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W })), ArrayBuffer);
        var idx = View(mesh.Indices.SelectMany(i => BitConverter.GetBytes((uint)i)).ToArray(), ElementArrayBuffer);
        var images = new[] { baseColor, normal, metallicRoughness }.Select(t => View(t.Png, null)).ToArray();
        Align(bin);

        var (min, max) = mesh.Bounds();
        var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "KagemiContentBuilder");
            w.WriteStartObject("extras");
            w.WriteString("units", "centimetre");
            w.WriteString("frame", "blade along +z from the back notch (z 0) to the tip, front toward +y, edge toward +x");
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes"); w.WriteStartObject(); w.WriteStartArray("nodes"); w.WriteNumberValue(0); w.WriteEndArray(); w.WriteEndObject(); w.WriteEndArray();
            w.WriteStartArray("nodes"); w.WriteStartObject(); w.WriteString("name", name); w.WriteNumber("mesh", 0); w.WriteEndObject(); w.WriteEndArray();

            w.WriteStartArray("meshes");
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartArray("primitives");
            w.WriteStartObject();
            w.WriteStartObject("attributes");
            w.WriteNumber("POSITION", 0); w.WriteNumber("NORMAL", 1); w.WriteNumber("TEXCOORD_0", 2); w.WriteNumber("TANGENT", 3);
            w.WriteEndObject();
            w.WriteNumber("indices", 4);
            w.WriteNumber("material", 0);
            w.WriteNumber("mode", 4);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("materials");
            w.WriteStartObject();
            w.WriteString("name", name + "_steel");
            w.WriteStartObject("pbrMetallicRoughness");
            w.WriteStartObject("baseColorTexture"); w.WriteNumber("index", 0); w.WriteEndObject();
            w.WriteStartObject("metallicRoughnessTexture"); w.WriteNumber("index", 2); w.WriteEndObject();
            w.WriteNumber("metallicFactor", 1); w.WriteNumber("roughnessFactor", 1);
            w.WriteEndObject();
            w.WriteStartObject("normalTexture"); w.WriteNumber("index", 1); w.WriteNumber("scale", 1); w.WriteEndObject();
            // The peg holes are transparent texels of the base colour as well as gaps in the mesh.
            w.WriteString("alphaMode", "MASK");
            w.WriteNumber("alphaCutoff", 0.5);
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("samplers");
            w.WriteStartObject(); w.WriteNumber("magFilter", 9729); w.WriteNumber("minFilter", 9987); w.WriteNumber("wrapS", 33071); w.WriteNumber("wrapT", 33071); w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("textures");
            for (var i = 0; i < 3; i++) { w.WriteStartObject(); w.WriteNumber("sampler", 0); w.WriteNumber("source", i); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartArray("images");
            var names = new[] { baseColor.Name, normal.Name, metallicRoughness.Name };
            for (var i = 0; i < 3; i++) { w.WriteStartObject(); w.WriteString("name", names[i]); w.WriteNumber("bufferView", images[i]); w.WriteString("mimeType", "image/png"); w.WriteEndObject(); }
            w.WriteEndArray();

            w.WriteStartArray("accessors");
            Accessor(w, pos, mesh.Positions.Count, "VEC3", Float, min, max);
            Accessor(w, nrm, mesh.Normals.Count, "VEC3", Float);
            Accessor(w, uv, mesh.Uvs.Count, "VEC2", Float);
            Accessor(w, tan, mesh.Tangents.Count, "VEC4", Float);
            Accessor(w, idx, mesh.Indices.Count, "SCALAR", UnsignedInt);
            w.WriteEndArray();

            w.WriteStartArray("bufferViews");
            foreach (var v in views)
            {
                w.WriteStartObject();
                w.WriteNumber("buffer", 0); w.WriteNumber("byteOffset", v.Offset); w.WriteNumber("byteLength", v.Length);
                if (v.Target is { } t) w.WriteNumber("target", t);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("buffers"); w.WriteStartObject(); w.WriteNumber("byteLength", bin.Length); w.WriteEndObject(); w.WriteEndArray();
            w.WriteEndObject();
        }
        while (json.Length % 4 != 0) json.WriteByte((byte)' ');

        var output = new MemoryStream();
        var bw = new BinaryWriter(output);
        bw.Write(0x46546C67u); // "glTF"
        bw.Write(2u);
        bw.Write((uint)(12 + 8 + json.Length + 8 + bin.Length));
        bw.Write((uint)json.Length); bw.Write(0x4E4F534Au); bw.Write(json.ToArray());
        bw.Write((uint)bin.Length); bw.Write(0x004E4942u); bw.Write(bin.ToArray());
        bw.Flush();
        return output.ToArray();
    }

    private static void Accessor(Utf8JsonWriter w, int view, int count, string type, int component, Vector3? min = null, Vector3? max = null)
    {
        w.WriteStartObject();
        w.WriteNumber("bufferView", view);
        w.WriteNumber("componentType", component);
        w.WriteNumber("count", count);
        w.WriteString("type", type);
        if (min is { } a && max is { } b)
        {
            w.WriteStartArray("min"); w.WriteNumberValue(a.X); w.WriteNumberValue(a.Y); w.WriteNumberValue(a.Z); w.WriteEndArray();
            w.WriteStartArray("max"); w.WriteNumberValue(b.X); w.WriteNumberValue(b.Y); w.WriteNumberValue(b.Z); w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static byte[] Floats(IEnumerable<float> values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    private static void Align(MemoryStream s)
    {
        while (s.Length % 4 != 0) s.WriteByte(0);
    }
}
