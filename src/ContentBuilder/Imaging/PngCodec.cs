using System.Runtime.InteropServices;
using SkiaSharp;

namespace KagemiContent.Imaging;

/// <summary>
/// Pictures to and from 8-bit PNG. No colour-space, time or text chunks are written, so the same
/// picture is always the same bytes.
/// </summary>
internal static class PngCodec
{
    // One fixed filter and zlib's default level: trying every filter at the highest level triples the build time for a few per cent.
    private static readonly SKPngEncoderOptions options = new(SKPngEncoderFilterFlags.Paeth, 6);

    /// <summary>
    /// Encodes in sRGB; an opaque picture (<paramref name="withAlpha"/> false) is written as RGB.
    /// <paramref name="linearData"/> stores the channels as they are (normal and material maps).
    /// </summary>
    public static byte[] Encode(Raster image, bool withAlpha = true, bool linearData = false)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, withAlpha ? SKAlphaType.Unpremul : SKAlphaType.Opaque);
        var pixels = new byte[info.BytesSize];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = image[x, y];
                var o = (y * image.Width + x) * 4;
                pixels[o] = Quantise(c.R, linearData);
                pixels[o + 1] = Quantise(c.G, linearData);
                pixels[o + 2] = Quantise(c.B, linearData);
                pixels[o + 3] = withAlpha ? (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255) : (byte)255;
            }
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException($"a {image.Width}×{image.Height} picture could not be encoded as PNG");
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>A PNG (or any picture Skia reads) as a picture in linear light, its bytes taken as sRGB.</summary>
    public static Raster Decode(byte[] png)
    {
        var (info, pixels) = Pixels(png);
        var r = new Raster(info.Width, info.Height);
        for (var y = 0; y < info.Height; y++)
            for (var x = 0; x < info.Width; x++)
            {
                var o = (y * info.Width + x) * 4;
                r[x, y] = new Rgba(Rgba.ToLinear(pixels[o] / 255f), Rgba.ToLinear(pixels[o + 1] / 255f), Rgba.ToLinear(pixels[o + 2] / 255f), pixels[o + 3] / 255f);
            }
        return r;
    }

    /// <summary>The size of an encoded picture, from its header.</summary>
    public static (int Width, int Height) Size(byte[] encoded)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(encoded)) ?? throw new InvalidDataException("the bytes are not a picture Skia can read");
        return (codec.Info.Width, codec.Info.Height);
    }

    private static (SKImageInfo Info, byte[] Pixels) Pixels(byte[] encoded)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(encoded)) ?? throw new InvalidDataException("the bytes are not a picture Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                throw new InvalidDataException($"the picture could not be decoded ({result})");
        }
        finally
        {
            pin.Free();
        }
        return (info, pixels);
    }

    private static byte Quantise(float v, bool linearData) =>
        (byte)MathF.Round(Math.Clamp(linearData ? v : Rgba.ToSrgb(v), 0, 1) * 255);
}
