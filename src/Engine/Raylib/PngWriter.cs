/*
 * Builds a PNG wholly in memory: Encode writes the signature, then the IHDR, IDAT and IEND chunks
 * in the order the format requires. Chunk frames each one, and Crc works out its checksum from a
 * table filled once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kagemi.Engine;

/// <summary>
/// Writes RGBA pixels as a PNG quickly (fast deflate, no row filters): a window screenshot is
/// taken while the app waits, and the general encoder spends most of that time compressing.
/// </summary>
internal static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Rows are packed without padding, so a 2 × 3 picture needs exactly 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} × {height} RGBA picture.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);

        using var pixels = new MemoryStream();
        // Disposing the compressor writes out its last block and the zlib checksum, so this must
        // end before pixels is read.
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1]; // leading 0: the row is not filtered
            for (var y = 0; y < height; y++)
            {
                // Copying from index 1 leaves the filter byte at 0 while the buffer is reused.
                Buffer.BlockCopy(rgba, y * width * 4, row, 1, width * 4);
                z.Write(row);
            }
        }
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var tag = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(tag);
        s.Write(data);
        // The checksum runs on from tag to data, leaves out the length, and is inverted once at
        // the end.
        var crc = Crc(0xFFFFFFFFu, tag);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works lowest bit first: 128 shifts down to 1 in seven steps, and the eighth gives
            // 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
