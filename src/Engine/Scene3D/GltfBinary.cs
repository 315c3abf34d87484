using System.Buffers.Binary;
using System.Text.Json;

namespace Kagemi.Engine;

/// <summary>
/// Reads glTF 2.0 binary files (.glb): the JSON chunk describes meshes, materials and nodes, the
/// binary chunk holds their vertex data and the embedded PNG or JPEG pictures. Only what the
/// content uses is read: triangle primitives, the metallic-roughness material, node transforms.
/// </summary>
public static partial class GltfBinary
{
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    private const uint BinChunk = 0x004E4942; // "BIN\0"

    /// <summary>Reads a whole file; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static GltfModel Read(byte[] glb, string name = "model")
    {
        var (json, bin) = SplitChunks(glb, name);
        using var doc = ParseJson(json, name);
        var reader = new GltfReader(doc.RootElement, bin, name);
        return reader.ReadModel();
    }

    private static (ReadOnlyMemory<byte> Json, ReadOnlyMemory<byte> Bin) SplitChunks(byte[] glb, string name)
    {
        var span = glb.AsSpan();
        if (span.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic)
            throw Bad(name, "it does not start with the glTF binary header; export the model as .glb");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (version != 2) throw Bad(name, $"it is glTF version {version}; export it as glTF 2.0");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (length > span.Length) throw Bad(name, $"the header promises {length} bytes but the file has {span.Length}; it was cut short, fetch it again");

        ReadOnlyMemory<byte> json = default, bin = default;
        var pos = 12;
        while (pos + 8 <= length)
        {
            var chunkLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]);
            var chunkType = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            var body = pos + 8;
            if (chunkLength < 0 || body + chunkLength > length) throw Bad(name, "a chunk runs past the end of the file; fetch it again");
            if (chunkType == JsonChunk && json.IsEmpty) json = glb.AsMemory(body, chunkLength);
            else if (chunkType == BinChunk && bin.IsEmpty) bin = glb.AsMemory(body, chunkLength);
            pos = body + ((chunkLength + 3) & ~3);
        }
        if (json.IsEmpty) throw Bad(name, "it has no JSON chunk; re-export the model");
        return (json, bin);
    }

    private static JsonDocument ParseJson(ReadOnlyMemory<byte> json, string name)
    {
        try { return JsonDocument.Parse(json); }
        catch (JsonException e) { throw Bad(name, $"its JSON chunk does not parse ({e.Message}); re-export the model"); }
    }

    internal static InvalidDataException Bad(string name, string why) => new($"The model '{name}' cannot be read: {why}.");
}
