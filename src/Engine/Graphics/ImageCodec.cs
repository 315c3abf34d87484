using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Kagemi.Engine;

/// <summary>Picture decoding and encoding on the CPU; works without a window.</summary>
internal static unsafe class ImageCodec
{
    public static Texture? Decode(byte[] encoded, string name)
    {
        if (encoded.Length < 8) return null;
        var ext = DetectExtension(encoded);
        if (ext == null) return null;
        RImage img;
        fixed (byte* p = encoded)
        {
            var e = (sbyte*)Marshal.StringToHGlobalAnsi(ext);
            try { img = Raylib.LoadImageFromMemory(e, p, encoded.Length); }
            finally { Marshal.FreeHGlobal((IntPtr)e); }
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new Texture(img.Width, img.Height, bytes) { Name = name };
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>PNG bytes of a texture.</summary>
    public static byte[] EncodePng(Texture t)
    {
        fixed (byte* p = t.Pixels)
        {
            var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size;
            var e = (sbyte*)Marshal.StringToHGlobalAnsi(".png");
            try
            {
                var data = Raylib.ExportImageToMemory(img, e, &size);
                var result = new byte[size];
                Marshal.Copy((IntPtr)data, result, 0, size);
                Raylib.MemFree(data);
                return result;
            }
            finally { Marshal.FreeHGlobal((IntPtr)e); }
        }
    }

    private static string? DetectExtension(byte[] b)
    {
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
        if (b[0] == 0xFF && b[1] == 0xD8) return ".jpg";
        return null;
    }
}
