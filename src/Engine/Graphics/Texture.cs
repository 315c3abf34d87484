namespace Kagemi.Engine;

/// <summary>
/// A picture in memory (RGBA, 8 bits a channel, rows from the top). The window uploads it to the
/// GPU the first time it is drawn; the headless host never does.
/// </summary>
public sealed class Texture : IDisposable
{
    private static int nextId;

    /// <summary>
    /// The most pixels a decoded picture may have (64 MB of RGBA), and its longest side: far above
    /// any picture of the content or an uploaded photo, far below what would exhaust memory.
    /// </summary>
    public const long MaxPixels = 4096L * 4096;
    public const int MaxSide = 8192;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";

    private byte[]? pixels;
    private byte[]? encoded;

    /// <summary>The pixels; a picture made with <see cref="DecodeDeferred"/> is decoded on first use.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels != null) return pixels;
            var decoded = ImageCodec.Decode(encoded!, Name);
            if (decoded == null || decoded.Width != Width || decoded.Height != Height)
                throw new InvalidDataException($"The picture '{Name}' is damaged; rebuild the content that holds it.");
            encoded = null;
            return pixels = decoded.pixels!;
        }
    }

    /// <summary>The renderer's handle once uploaded; released with the texture.</summary>
    internal object? GpuHandle;

    /// <summary>Levels 1 and smaller made ahead (see <see cref="MipChain"/>); the window takes them at the upload and lets them go.</summary>
    internal byte[][]? MipLevels { get; set; }
    internal static Action<Texture>? ReleaseGpu;
    public bool IsDisposed { get; private set; }

    /// <summary>Counts changes of the pixels after creation; the window uploads a changed picture again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Says that <see cref="Pixels"/> were written in place (a video frame), so the window's copy is
    /// refreshed at the next draw instead of a new texture being made for every frame. The draw list
    /// compares pictures by identity, so the change itself asks for the frame that shows it.
    /// </summary>
    public void MarkChanged()
    {
        Version++;
        Runtime.CurrentOrNull?.RequestRedraw();
    }

    /// <summary>
    /// Takes <paramref name="rgba"/> as the pixels and gives back the array they replace, so a
    /// stream of pictures of one size (a video) moves each one in without copying it; like
    /// <see cref="MarkChanged"/>, it asks for the frame that shows it.
    /// </summary>
    internal byte[] ExchangePixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        var old = Pixels;
        pixels = rgba;
        MarkChanged();
        return old;
    }

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    private Texture(int width, int height, byte[] encodedBytes, string name)
    {
        Width = width;
        Height = height;
        encoded = encodedBytes;
        Name = name;
    }

    /// <summary>
    /// A picture of the app's own content: its size is read from the file's header now, its pixels
    /// are decoded when first drawn, so pages that are never shown cost no decoding at start.
    /// None when the bytes are not a picture.
    /// </summary>
    /// <exception cref="InvalidDataException">The header declares more than <see cref="MaxPixels"/> or a side beyond <see cref="MaxSide"/>.</exception>
    public static Texture? DecodeDeferred(byte[] encoded, string name = "") =>
        ImageCodec.ReadSize(encoded, name) is var (w, h) ? new Texture(w, h, encoded, name) : null;

    /// <summary>Decodes PNG or JPEG bytes; none when the bytes are not a picture.</summary>
    /// <exception cref="InvalidDataException">The header declares more than <see cref="MaxPixels"/> or a side beyond <see cref="MaxSide"/>; nothing was decoded.</exception>
    public static Texture? Decode(byte[] encoded, string name = "") => ImageCodec.Decode(encoded, name);

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] EncodePng() => ImageCodec.EncodePng(this);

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
