using SkiaSharp;

namespace Kagemi.Tests.Fixtures;

/// <summary>
/// Real, valid pictures that are small as files and huge as pixels: one flat grey compresses to
/// almost nothing, so a few hundred kilobytes declare tens of millions of pixels.
/// </summary>
public static class OversizedPicture
{
    /// <summary>Large enough to be refused, small enough that a decode that wrongly goes ahead costs only 100 MB.</summary>
    public const int Side = 5000;

    private static readonly Lazy<byte[]> square = new(() => Png(Side, Side));

    /// <summary>A PNG of <see cref="Side"/> × <see cref="Side"/> pixels in about 35 KB; made once.</summary>
    public static byte[] Square => square.Value;

    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Gray8, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(0x80, 0x80, 0x80));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
