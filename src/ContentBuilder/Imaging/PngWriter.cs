/*
 * Builds a PNG in memory from a Raster. Encode quantises the pixels into rows with a leading
 * filter byte, has Filter rewrite them in place, compresses the result and emits the signature and
 * the IHDR, IDAT and IEND chunks in that order. Chunk frames each body with its length and a
 * checksum from Crc32. PngReader reverses the process and shares Paeth.
 */
using System.IO.Compression;

namespace KagemiContent.Imaging;

/// <summary>
/// Writes 8-bit RGBA or RGB PNGs with no time or text chunks, so the same picture is always the same bytes.
/// </summary>
internal static class PngWriter
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes in sRGB; <paramref name="linearData"/> stores the channels as they are (normal and material maps).</summary>
    public static byte[] Encode(Raster image, bool withAlpha = true, bool linearData = false)
    {
        var channels = withAlpha ? 4 : 3;
        var stride = image.Width * channels;
        var raw = new byte[(stride + 1) * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (stride + 1);
            raw[row] = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var c = image[x, y];
                var o = row + 1 + x * channels;
                raw[o] = Quantise(c.R, linearData);
                raw[o + 1] = Quantise(c.G, linearData);
                raw[o + 2] = Quantise(c.B, linearData);
                // Alpha is stored without the sRGB curve; when withAlpha is false it is dropped,
                // not blended in.
                if (withAlpha) raw[o + 3] = (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255);
            }
        }
        Filter(raw, stride, channels, image.Height);

        using var output = new MemoryStream();
        output.Write(signature);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        // Eight bits a channel, then colour type 6 for RGBA or 2 for RGB. The last three bytes
        // stay 0: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        Chunk(output, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The ZLibStream must be disposed before ToArray, since that writes out the last of
            // the compressed data.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(output, "IDAT", compressed.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Clamping comes after the curve and before the cast, so values outside 0..1 end at 0 or 255
    /// instead of wrapping.
    /// </summary>
    private static byte Quantise(float v, bool linearData) =>
        (byte)MathF.Round(Math.Clamp(linearData ? v : Rgba.ToSrgb(v), 0, 1) * 255);

    /// <summary>Paeth on every row: a fixed choice keeps the output stable and compresses smooth pictures well.</summary>
    private static void Filter(byte[] raw, int stride, int bpp, int height)
    {
        // Runs from the last byte to the first because it overwrites raw: the neighbours must
        // still hold unfiltered values, which the reader will have when it restores this byte.
        for (var y = height - 1; y >= 0; y--)
        {
            var row = y * (stride + 1);
            raw[row] = 4;
            for (var i = stride - 1; i >= 0; i--)
            {
                int a = i >= bpp ? raw[row + 1 + i - bpp] : 0;
                // The row above starts stride + 1 bytes earlier, so its byte i, after the filter
                // byte, is at row - stride + i.
                int b = y > 0 ? raw[row - stride + i] : 0;
                int c = i >= bpp && y > 0 ? raw[row - stride + i - bpp] : 0;
                raw[row + 1 + i] = (byte)(raw[row + 1 + i] - Paeth(a, b, c));
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, as PNG requires. For
    /// 10, 20 and 12 the estimate is 18, so b is returned.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        var c = new byte[4];
        // The checksum covers the type and body but not the length.
        WriteBigEndian(c, 0, Crc32.Of(typeBytes, body));
        s.Write(c);
    }

    private static void WriteBigEndian(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
