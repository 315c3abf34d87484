/*
 * Decodes PNG bytes into packed channel bytes, and through ToRaster into a linear-light Raster.
 * Decode walks the chunks, joins the IDAT bodies, inflates them and then undoes each row's filter.
 * It takes its Paeth predictor from PngWriter, so a change there affects both directions. Bit
 * depths, colour types and filters it does not handle raise InvalidDataException.
 */
using System.IO.Compression;

namespace KagemiContent.Imaging;

/// <summary>Reads back the 8-bit RGB and RGBA PNGs this builder writes; used to check its own output.</summary>
internal static class PngReader
{
    public static (int Width, int Height, int Channels, byte[] Pixels) Decode(byte[] png)
    {
        if (png.Length < 8 || png[0] != 137 || png[1] != 80 || png[2] != 78 || png[3] != 71)
            throw new InvalidDataException("not a PNG: the signature is missing");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together hold one zlib stream that may be split anywhere, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= png.Length)
        {
            var len = (int)ReadBigEndian(png, pos);
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = new ReadOnlySpan<byte>(png, pos + 8, len);
            if (type == "IHDR")
            {
                width = (int)ReadBigEndian(png, pos + 8);
                height = (int)ReadBigEndian(png, pos + 12);
                if (body[8] != 8) throw new InvalidDataException($"bit depth {body[8]} is not read here");
                channels = body[9] switch { 6 => 4, 2 => 3, 0 => 1, 4 => 2, _ => throw new InvalidDataException($"colour type {body[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and CRC fields, four bytes each.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has a filter byte in front: 3 by 2 RGB pixels take 20 bytes here and 18 in
        // pixels.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // The left, upper and upper-left neighbours come from bytes already restored, so
                // rows must run downwards and bytes left to right; beyond the edge they count as
                // 0.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                // The cast wraps modulo 256, undoing the writer's subtraction: 250 stored over a
                // prediction of 10 gives 260, hence 4.
                pixels[y * stride + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + PngWriter.Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y} has the unknown filter {filter}"),
                });
            }
        }
        return (width, height, channels, pixels);
    }

    private static uint ReadBigEndian(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);

    /// <summary>A decoded sRGB PNG as a picture in linear light.</summary>
    public static Raster ToRaster(byte[] png)
    {
        var (w, h, ch, px) = Decode(png);
        var r = new Raster(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * ch;
                // Only colour goes through ToLinear; alpha is merely scaled to 0..1, and a grey
                // value is repeated in all three channels.
                float C(int i) => Rgba.ToLinear(px[o + Math.Min(i, ch - 1)] / 255f);
                r[x, y] = ch >= 3 ? new Rgba(C(0), C(1), C(2), ch == 4 ? px[o + 3] / 255f : 1) : new Rgba(C(0), C(0), C(0), ch == 2 ? px[o + 1] / 255f : 1);
            }
        return r;
    }
}
