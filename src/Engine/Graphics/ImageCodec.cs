using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kagemi.Engine;

/// <summary>Picture decoding and encoding on the CPU; works without a window and on any thread.</summary>
internal static class ImageCodec
{
    /// <summary>
    /// The size of a PNG or JPEG as its header declares it, read without decoding; none when the
    /// bytes are no picture. Throws when the declared size is beyond <see cref="Texture.MaxPixels"/>
    /// or <see cref="Texture.MaxSide"/>, so that a small file cannot make a decode of gigabytes.
    /// </summary>
    public static (int Width, int Height)? ReadSize(byte[] encoded, string name)
    {
        using var codec = Open(encoded);
        if (codec == null) return null;
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        Check(w, h, name);
        return (w, h);
    }

    public static Texture? Decode(byte[] encoded, string name)
    {
        using var codec = Open(encoded);
        if (codec == null) return null;
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        Check(w, h, name);
        // No colour space: the stored values are taken as they are, as the renderer expects them.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success) return null;
        }
        finally { handle.Free(); }
        return new Texture(w, h, pixels) { Name = name };
    }

    /// <summary>PNG bytes of a texture.</summary>
    public static byte[] EncodePng(Texture t)
    {
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(t.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException($"The picture '{t.Name}' could not be written as PNG.");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    private static SKCodec? Open(byte[] encoded)
    {
        if (encoded.Length < 8) return null;
        using var data = SKData.CreateCopy(encoded);
        var codec = SKCodec.Create(data);
        if (codec == null) return null;
        if (codec.EncodedFormat is SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg && codec.Info.Width > 0 && codec.Info.Height > 0)
            return codec;
        codec.Dispose();
        return null;
    }

    private static void Check(int width, int height, string name)
    {
        if (width > Texture.MaxSide || height > Texture.MaxSide || (long)width * height > Texture.MaxPixels)
            throw new InvalidDataException(
                $"The picture '{name}' declares {width} × {height} pixels, beyond the {Texture.MaxSide}-pixel side and {Texture.MaxPixels:N0} pixels a picture may have; make it smaller.");
    }
}
