using SkiaSharp;

namespace KagemiServer.Tests;

/// <summary>Real small pictures for uploads, encoded by the imaging library the server reads them with.</summary>
internal static class Photos
{
    /// <param name="size">At least this many bytes: the picture, then padding after its end, which readers ignore.</param>
    /// <param name="fill">The grey of the picture, so that two photos differ.</param>
    public static byte[] Jpeg(int size = 2048, byte fill = 0x11, int width = 16, int height = 16) =>
        Encode(SKEncodedImageFormat.Jpeg, size, fill, width, height);

    public static byte[] Png(int size = 2048, int width = 16, int height = 16) =>
        Encode(SKEncodedImageFormat.Png, size, 0x80, width, height);

    private static byte[] Encode(SKEncodedImageFormat format, int size, byte fill, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(fill, fill, fill));
        using var data = bitmap.Encode(format, 90);
        var bytes = data.ToArray();
        return bytes.Length >= size ? bytes : [.. bytes, .. new byte[size - bytes.Length]];
    }
}
