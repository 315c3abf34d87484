using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kagemi.Engine;

/// <summary>
/// Photos from the user's own files: decoded upright (the camera's orientation mark is applied),
/// scaled down to a bounded side, and encoded as JPEG for upload. The JPEG carries nothing of the
/// original file but its pixels: no location, camera or time stamp.
/// </summary>
public static class PhotoImage
{
    /// <summary>Largest photo file read; a camera's picture is a fraction of this.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Most pixels a photo may have before scaling (a 100-megapixel camera is below it).</summary>
    public const long MaxSourcePixels = 16384L * 16384;

    private static readonly string[] extensions = [".jpg", ".jpeg", ".png"];

    /// <summary>Whether a file name is of a kind the picker offers (JPEG or PNG).</summary>
    public static bool IsPictureName(string path) =>
        extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Loads the picture of a file upright, scaled so that neither side exceeds <paramref name="maxSize"/>
    /// (its aspect kept; a smaller picture keeps its size).
    /// </summary>
    public static PhotoLoad Load(string path, int maxSize)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new PhotoLoad(null, PhotoFailure.Unreadable);
            if (info.Length > MaxFileBytes) return new PhotoLoad(null, PhotoFailure.TooLarge);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PhotoLoad(null, PhotoFailure.Unreadable);
        }
        return Decode(bytes, maxSize, Path.GetFileName(path));
    }

    /// <summary>As <see cref="Load"/>, from the bytes of a file.</summary>
    public static PhotoLoad Decode(byte[] bytes, int maxSize, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.EncodedFormat is not (SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png))
            return new PhotoLoad(null, PhotoFailure.NotAPicture);
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0) return new PhotoLoad(null, PhotoFailure.NotAPicture);
        if ((long)w * h > MaxSourcePixels) return new PhotoLoad(null, PhotoFailure.TooLarge);

        var scale = Math.Min(1.0, (double)maxSize / Math.Max(w, h));
        var outW = Math.Max(1, (int)Math.Round(w * scale));
        var outH = Math.Max(1, (int)Math.Round(h * scale));

        // A JPEG decodes directly at an eighth, a quarter or a half: the cheapest size still at least as large as the result.
        var decodeSize = codec.Info.Size;
        foreach (var s in new[] { 0.125f, 0.25f, 0.5f })
        {
            var d = codec.GetScaledDimensions(s);
            if (d.Width >= outW && d.Height >= outH) { decodeSize = d; break; }
        }
        using var decoded = new SKBitmap(new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(decoded.Info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return new PhotoLoad(null, PhotoFailure.NotAPicture);

        var origin = codec.EncodedOrigin;
        var turned = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var (finalW, finalH) = turned ? (outH, outW) : (outW, outH);
        if (finalW * (long)finalH > Texture.MaxPixels) return new PhotoLoad(null, PhotoFailure.TooLarge);

        // The picture is drawn straight into the texture's pixels. A JPEG has no transparency, so its
        // pixels are the same premultiplied or not and need no conversion afterwards.
        var opaque = codec.Info.AlphaType == SKAlphaType.Opaque;
        var pixels = new byte[finalW * finalH * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var target = new SKImageInfo(finalW, finalH, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
            using (var upright = new SKBitmap())
            {
                if (!upright.InstallPixels(target, handle.AddrOfPinnedObject(), target.RowBytes)) return new PhotoLoad(null, PhotoFailure.NotAPicture);
                // Immutable, so the image below shares the decoded pixels rather than copying them.
                decoded.SetImmutable();
                using var canvas = new SKCanvas(upright);
                canvas.Clear(opaque ? SKColors.Black : SKColors.Transparent);
                canvas.SetMatrix(Orientation(origin, outW, outH));
                canvas.Scale((float)outW / decodeSize.Width, (float)outH / decodeSize.Height);
                using var image = SKImage.FromBitmap(decoded);
                canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKCubicResampler.Mitchell));
                canvas.Flush();
                if (!opaque)
                {
                    var unpremul = new SKImageInfo(finalW, finalH, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                    using var copy = new SKBitmap(target);
                    if (!upright.CopyTo(copy) || !copy.PeekPixels().ReadPixels(unpremul, handle.AddrOfPinnedObject(), unpremul.RowBytes))
                        return new PhotoLoad(null, PhotoFailure.NotAPicture);
                }
            }
        }
        finally { handle.Free(); }
        return new PhotoLoad(new Texture(finalW, finalH, pixels) { Name = name }, PhotoFailure.None);
    }

    /// <summary>
    /// Maps the stored picture (<paramref name="w"/> × <paramref name="h"/> after scaling) to its upright
    /// form for each orientation mark a camera writes.
    /// </summary>
    private static SKMatrix Orientation(SKEncodedOrigin origin, float w, float h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    /// <summary>The texture as JPEG bytes at <paramref name="quality"/> (1 to 100), with no metadata at all.</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(new SKJpegEncoderOptions(Math.Clamp(quality, 1, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore));
            return data?.ToArray() ?? throw new InvalidOperationException("The photo could not be encoded as JPEG.");
        }
        finally { handle.Free(); }
    }
}
