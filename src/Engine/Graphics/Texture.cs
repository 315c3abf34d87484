namespace Kagemi.Engine;

/// <summary>
/// A picture in memory (RGBA, 8 bits a channel, rows from the top). The window uploads it to the
/// GPU the first time it is drawn; the headless host never does.
/// </summary>
public sealed class Texture : IDisposable
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; set; } = "";

    /// <summary>The renderer's handle once uploaded; released with the texture.</summary>
    internal object? GpuHandle;
    internal static Action<Texture>? ReleaseGpu;
    public bool IsDisposed { get; private set; }

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    /// <summary>Decodes PNG or JPEG bytes; none when the bytes are not a picture.</summary>
    public static Texture? Decode(byte[] encoded, string name = "") => ImageCodec.Decode(encoded, name);

    public static Texture Solid(int width, int height, Color c)
    {
        var t = new Texture(width, height);
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = c.R8; t.Pixels[i + 1] = c.G8; t.Pixels[i + 2] = c.B8; t.Pixels[i + 3] = c.A8;
        }
        return t;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (GpuHandle != null) ReleaseGpu?.Invoke(this);
        GpuHandle = null;
    }
}
