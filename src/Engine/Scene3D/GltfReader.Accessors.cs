/*
 * Decodes vertex and index data out of the binary chunk. ReadVector2, ReadVector3 and ReadVector4
 * regroup what ReadFloats returns, while ReadIndices handles index lists; both paths look the
 * accessor up with Accessor, let Elements turn it into a bounds-checked slice and a stride, then
 * copy the values out as little-endian. View locates the bytes underneath and also serves the
 * pictures. Data that does not fit is reported through GltfBinary.Bad before the copying starts,
 * so the copy loops rely on those checks.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Kagemi.Engine;

internal sealed partial class GltfReader
{
    /// <summary>
    /// The glTF componentType codes: ReadFloats takes only the float one, ReadIndices only the
    /// three unsigned ones.
    /// </summary>
    private const int UnsignedByte = 5121, UnsignedShort = 5123, UnsignedInt = 5125, FloatType = 5126;

    private Vector3[] ReadVector3(int accessor)
    {
        var f = ReadFloats(accessor, "VEC3", 3);
        var v = new Vector3[f.Length / 3];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
        return v;
    }

    private Vector2[] ReadVector2(int accessor)
    {
        var f = ReadFloats(accessor, "VEC2", 2);
        var v = new Vector2[f.Length / 2];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector2(f[i * 2], f[i * 2 + 1]);
        return v;
    }

    private Vector4[] ReadVector4(int accessor)
    {
        var f = ReadFloats(accessor, "VEC4", 4);
        var v = new Vector4[f.Length / 4];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector4(f[i * 4], f[i * 4 + 1], f[i * 4 + 2], f[i * 4 + 3]);
        return v;
    }

    /// <summary>
    /// Returns the elements flattened, width floats each, with component c of element i at i *
    /// width + c; element 2 of a VEC3 fills entries 6 to 8.
    /// </summary>
    private float[] ReadFloats(int accessor, string type, int width)
    {
        var a = Accessor(accessor, type);
        if (a.ComponentType != FloatType)
            throw GltfBinary.Bad(name, $"accessor {accessor} stores component type {a.ComponentType}; vertex attributes are read as 32-bit floats, export them unquantised");
        var (memory, stride) = Elements(a, accessor, width * 4);
        var data = memory.Span;
        var result = new float[a.Count * width];
        // The stride may exceed the element where attributes are interleaved: at a stride of 32,
        // the Y of element 2 is read from byte 2 * 32 + 4 = 68.
        for (var i = 0; i < a.Count; i++)
            for (var c = 0; c < width; c++)
                result[i * width + c] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * stride + c * 4, 4));
        return result;
    }

    /// <summary>
    /// Widens every index to int. Whether an index names an existing vertex is not known here; the
    /// Mesh constructor checks that.
    /// </summary>
    private int[] ReadIndices(int accessor)
    {
        var a = Accessor(accessor, "SCALAR");
        var size = a.ComponentType switch
        {
            UnsignedByte => 1,
            UnsignedShort => 2,
            UnsignedInt => 4,
            _ => throw GltfBinary.Bad(name, $"index accessor {accessor} has component type {a.ComponentType}; indices are unsigned integers"),
        };
        var (memory, stride) = Elements(a, accessor, size);
        var data = memory.Span;
        var result = new int[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            var s = data.Slice(i * stride, size);
            var value = size switch { 1 => s[0], 2 => BinaryPrimitives.ReadUInt16LittleEndian(s), _ => BinaryPrimitives.ReadUInt32LittleEndian(s) };
            // The switch yields a uint, the common type of its arms, so a value from 2147483648 up
            // would turn negative in the cast below.
            if (value > int.MaxValue) throw GltfBinary.Bad(name, $"index accessor {accessor} holds index {value}, beyond any mesh");
            result[i] = (int)value;
        }
        return result;
    }

    /// <summary>
    /// Offset and Count are as the file gives them; Elements checks both before they are used to
    /// slice.
    /// </summary>
    private readonly record struct AccessorInfo(int BufferView, int Offset, int ComponentType, int Count);

    private AccessorInfo Accessor(int index, string type)
    {
        var all = Array(root, "accessors").ToArray();
        if (index < 0 || index >= all.Length) throw GltfBinary.Bad(name, $"accessor {index} is used but the file has {all.Length}");
        var a = all[index];
        if (Get(a, "sparse") != null) throw GltfBinary.Bad(name, $"accessor {index} is sparse; export without sparse accessors");
        var actual = Str(a, "type");
        if (actual != type) throw GltfBinary.Bad(name, $"accessor {index} is {actual ?? "untyped"} where {type} is expected");
        var view = Int(a, "bufferView") ?? throw GltfBinary.Bad(name, $"accessor {index} has no buffer view");
        // A missing offset means the start of the view. A missing component type becomes 0, which
        // matches no code above, so both readers reject it; a missing count reads as an empty
        // accessor.
        return new AccessorInfo(view, Int(a, "byteOffset") ?? 0, Int(a, "componentType") ?? 0, Int(a, "count") ?? 0);
    }

    /// <summary>The bytes of an accessor's elements and the distance between them, checked to lie inside the binary chunk.</summary>
    private (ReadOnlyMemory<byte> Data, int Stride) Elements(AccessorInfo a, int accessor, int elementSize)
    {
        var (start, length, viewStride) = View(a.BufferView);
        // Without a byteStride the elements are tightly packed.
        var stride = viewStride ?? elementSize;
        if (stride < elementSize || a.Count < 0) throw GltfBinary.Bad(name, $"accessor {accessor} has elements of {elementSize} bytes in a stride of {stride}");
        // The last element needs only its own bytes, not a full stride: 3 elements of 12 bytes at
        // stride 32 need 2 * 32 + 12 = 76, not 96. Computing in long keeps a huge count from
        // wrapping past the check below.
        var needed = a.Count == 0 ? 0 : (long)(a.Count - 1) * stride + elementSize;
        if (a.Offset < 0 || a.Offset + needed > length)
            throw GltfBinary.Bad(name, $"accessor {accessor} reaches past the end of buffer view {a.BufferView}");
        // The cast holds because needed is at most the view's length, itself an int.
        return (bin.Slice(start + a.Offset, (int)needed), stride);
    }

    /// <summary>Where a buffer view lies in the binary chunk.</summary>
    private (int Start, int Length, int? Stride) View(int index)
    {
        var views = Array(root, "bufferViews").ToArray();
        if (index < 0 || index >= views.Length) throw GltfBinary.Bad(name, $"buffer view {index} is used but the file has {views.Length}");
        var v = views[index];
        // A missing buffer counts as buffer 0, which is taken to be the binary chunk.
        if ((Int(v, "buffer") ?? 0) != 0) throw GltfBinary.Bad(name, $"buffer view {index} points outside the file; embed every buffer in the .glb");
        var start = Int(v, "byteOffset") ?? 0;
        var length = Int(v, "byteLength") ?? 0;
        // Summed as long, since two large ints could wrap to a negative number and pass.
        if (start < 0 || length < 0 || (long)start + length > bin.Length)
            throw GltfBinary.Bad(name, $"buffer view {index} reaches past the binary chunk of {bin.Length} bytes");
        // The stride stays null when absent, because only Elements knows the element size to use
        // instead.
        return (start, length, Int(v, "byteStride"));
    }
}
