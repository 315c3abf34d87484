using System.Numerics;
using System.Text.Json;

namespace KagemiContent.Tests;

/// <summary>A glTF binary read back by the letter of the format: header, the JSON and BIN chunks, accessors over buffer views.</summary>
internal sealed class Glb
{
    private Glb(JsonElement json, byte[] bin) { Json = json; Bin = bin; }

    public JsonElement Json { get; }
    public byte[] Bin { get; }

    public static Glb Parse(byte[] data)
    {
        Assert.Equal(0x46546C67u, BitConverter.ToUInt32(data, 0));
        Assert.Equal(2u, BitConverter.ToUInt32(data, 4));
        Assert.Equal((uint)data.Length, BitConverter.ToUInt32(data, 8));
        var jsonLength = (int)BitConverter.ToUInt32(data, 12);
        Assert.Equal(0x4E4F534Au, BitConverter.ToUInt32(data, 16));
        Assert.Equal(0, jsonLength % 4);
        var json = JsonDocument.Parse(data.AsMemory(20, jsonLength)).RootElement.Clone();
        var binAt = 20 + jsonLength;
        var binLength = (int)BitConverter.ToUInt32(data, binAt);
        Assert.Equal(0x004E4942u, BitConverter.ToUInt32(data, binAt + 4));
        Assert.Equal(data.Length, binAt + 8 + binLength);
        return new Glb(json, data.AsSpan(binAt + 8, binLength).ToArray());
    }

    public JsonElement Accessor(int i) => Json.GetProperty("accessors")[i];

    public ReadOnlySpan<byte> View(int i)
    {
        var v = Json.GetProperty("bufferViews")[i];
        var offset = v.TryGetProperty("byteOffset", out var o) ? o.GetInt32() : 0;
        return Bin.AsSpan(offset, v.GetProperty("byteLength").GetInt32());
    }

    public Vector3[] Positions(JsonElement primitive)
    {
        var a = Accessor(primitive.GetProperty("attributes").GetProperty("POSITION").GetInt32());
        var floats = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(View(a.GetProperty("bufferView").GetInt32())).ToArray();
        return Enumerable.Range(0, a.GetProperty("count").GetInt32()).Select(i => new Vector3(floats[i * 3], floats[i * 3 + 1], floats[i * 3 + 2])).ToArray();
    }

    public uint[] Indices(JsonElement primitive)
    {
        var a = Accessor(primitive.GetProperty("indices").GetInt32());
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(View(a.GetProperty("bufferView").GetInt32())).ToArray();
    }
}
