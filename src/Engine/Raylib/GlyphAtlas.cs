using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Kagemi.Engine;

/// <summary>
/// The pictures of one face's characters in one texture, rasterised at a base size and scaled
/// when drawn (mipmapped, so small text stays clean). A character that is not in the atlas would
/// be drawn as the wrong glyph, so the renderer asks for every character of a frame before
/// drawing; new ones rebuild the atlas with all characters seen so far.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int BaseSize = 64;
    // Wide enough that the smaller mip levels do not bleed neighbours into each other.
    private const int Padding = 6;
    private const int MaxAtlasWidth = 8192;

    private readonly FontFile file;
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly HashSet<int> blanks = new();
    private readonly HashSet<int> absent = new();
    private readonly HashSet<int> pending = new();
    private readonly float scale;
    private readonly int ascentPixels;
    private bool starterQueued;

    public GlyphAtlas(FontFile file)
    {
        this.file = file;
        scale = file.ScaleForPixelHeight(BaseSize);
        // The rasteriser places glyph tops from the line top with the ascent cut to whole pixels.
        ascentPixels = (int)(file.Ascender * scale);
        EmAtBase = file.UnitsPerEm * scale;
    }

    public Texture2D Texture { get; private set; }
    /// <summary>How many pixels one em is at the base size.</summary>
    public float EmAtBase { get; }
    public int Builds { get; private set; }
    public int Count => glyphs.Count;

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Notes a character that is about to be drawn; <see cref="Flush"/> adds what is new.</summary>
    public void Want(int codepoint)
    {
        if (glyphs.ContainsKey(codepoint) || absent.Contains(codepoint)) return;
        if (codepoint == RaylibFontMetrics.IdeographicSpace || (codepoint >= ' ' && Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint))))
        {
            AddBlank(codepoint);
            return;
        }
        if (codepoint < ' ' || !file.HasGlyph(codepoint))
        {
            absent.Add(codepoint);
            return;
        }
        if (!starterQueued)
        {
            starterQueued = true;
            foreach (var c in StarterSet())
                if (file.HasGlyph(c) && !glyphs.ContainsKey(c)) pending.Add(c);
        }
        pending.Add(codepoint);
    }

    /// <summary>Rebuilds the atlas when characters were asked for that it lacks; true when it did.</summary>
    public bool Flush()
    {
        if (pending.Count == 0) return false;
        var codepoints = glyphs.Keys.Where(c => !blanks.Contains(c)).Concat(pending).Distinct().ToArray();
        pending.Clear();
        Build(codepoints);
        return true;
    }

    private void AddBlank(int codepoint)
    {
        // The ideographic space is one em wide; the rasteriser reports no advance for it.
        var advance = codepoint == RaylibFontMetrics.IdeographicSpace ? EmAtBase : file.AdvanceUnits(codepoint) * scale;
        glyphs[codepoint] = new AtlasGlyph(0, 0, 0, 0, 0, 0, advance);
        blanks.Add(codepoint);
    }

    private void Build(int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (byte* data = file.Bytes)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, file.Bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null)
            throw new InvalidOperationException($"The font '{file.Path}' could not be rasterised; check that it is a TrueType file.");
        try
        {
            var cells = Pack(infos, codepoints.Length, out var width, out var height);
            // Grey-alpha pixels, white everywhere, so filtering at glyph edges blends towards the tint, not black.
            var pixels = new byte[width * height * 2];
            MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var cp = codepoints[i];
                if (cells[i] is not { } cell)
                {
                    AddBlank(cp);
                    continue;
                }
                CopyCoverage(info.Image, pixels, width, cell.X + Padding, cell.Y + Padding);
                glyphs[cp] = new AtlasGlyph(
                    cell.X, cell.Y, info.Image.Width + 2 * Padding, info.Image.Height + 2 * Padding,
                    info.OffsetX - Padding, info.OffsetY - ascentPixels - Padding,
                    file.AdvanceUnits(cp) * scale);
                blanks.Remove(cp);
            }
            Upload(pixels, width, height);
            Builds++;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>A glyph's coverage into the alpha bytes of the grey-alpha atlas.</summary>
    // Compiled optimised from the start: the first frame copies hundreds of glyphs through it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CopyCoverage(in RImage glyph, byte[] atlas, int atlasWidth, int left, int top)
    {
        var src = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height);
        for (var y = 0; y < glyph.Height; y++)
        {
            var row = src.Slice(y * glyph.Width, glyph.Width);
            var at = ((top + y) * atlasWidth + left) * 2 + 1;
            for (var x = 0; x < row.Length; x++) atlas[at + x * 2] = row[x];
        }
    }

    /// <summary>Shelf packing, tallest first; a glyph without a picture gets no cell.</summary>
    private static (int X, int Y)?[] Pack(GlyphInfo* infos, int count, out int width, out int height)
    {
        var cells = new (int X, int Y)?[count];
        long area = 0;
        for (var i = 0; i < count; i++)
            if (HasPicture(infos[i])) area += (long)(infos[i].Image.Width + 2 * Padding) * (infos[i].Image.Height + 2 * Padding);
        width = 256;
        while (width < MaxAtlasWidth && (long)width * width < area * 5 / 4) width *= 2;
        var order = Enumerable.Range(0, count).Where(i => HasPicture(infos[i])).OrderByDescending(i => infos[i].Image.Height).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = infos[i].Image.Width + 2 * Padding, h = infos[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var used = Math.Max(1, y + shelf);
        height = 1;
        while (height < used) height *= 2;
        return cells;
    }

    private static bool HasPicture(in GlyphInfo g) => g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0;

    private void Upload(byte[] pixels, int width, int height)
    {
        // The mip levels are made on the CPU: the GPU's own mipmap generation costs a software
        // renderer a long shader compile the first time, right in the first frame.
        var data = Raylib.MemAlloc((uint)pixels.Length);
        Marshal.Copy(pixels, 0, (IntPtr)data, pixels.Length);
        var img = new RImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture2D texture;
        try
        {
            Raylib.ImageMipmaps(&img);
            texture = Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        ReleaseTexture();
        Texture = texture;
    }

    private void ReleaseTexture()
    {
        if (Texture.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(Texture);
        Texture = default;
    }

    /// <summary>Characters almost every screen shows, rasterised with the first build so the first pages do not each rebuild.</summary>
    private static IEnumerable<int> StarterSet()
    {
        for (var c = 0x21; c <= 0x7E; c++) yield return c;
        for (var c = 0x3001; c <= 0x301F; c++) yield return c;
        for (var c = 0x3041; c <= 0x3096; c++) yield return c;
        for (var c = 0x30A1; c <= 0x30FC; c++) yield return c;
    }

    public void Dispose() => ReleaseTexture();
}
