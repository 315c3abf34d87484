using System.Buffers.Binary;

namespace Kagemi.Engine;

/// <summary>
/// The few tables of a TrueType/OpenType file that text layout needs (character map, horizontal
/// metrics, vertical metrics), read on the CPU so measuring works before any window exists.
/// The raw bytes stay available for the rasteriser of the renderer.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly Dictionary<int, int> glyphIndexCache = new();
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    private readonly int numberOfHMetrics;

    public string Path { get; }
    public byte[] Bytes { get; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender, in font units (positive, above the baseline).</summary>
    public int Ascender { get; }
    /// <summary>hhea descender, in font units (negative, below the baseline).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    public TrueTypeFile(string path) : this(path, File.ReadAllBytes(path)) { }

    public TrueTypeFile(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
        if (bytes.Length < 12) throw Bad("it is too short to be a font");
        var tag = U32(0);
        if (tag != 0x00010000 && tag != 0x74727565 /* 'true' */ && tag != 0x4F54544F /* 'OTTO' */)
            throw Bad("it does not start with a TrueType or OpenType header (a font collection or another file?)");
        var tables = new Dictionary<string, int>();
        int count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > bytes.Length) throw Bad("its table directory is cut short");
            var name = System.Text.Encoding.ASCII.GetString(bytes, rec, 4);
            tables[name] = (int)U32(rec + 8);
        }
        foreach (var required in new[] { "head", "hhea", "hmtx", "cmap", "maxp" })
            if (!tables.ContainsKey(required)) throw Bad($"it has no '{required}' table");

        UnitsPerEm = U16(tables["head"] + 18);
        if (UnitsPerEm == 0) throw Bad("its units per em are zero");
        var hhea = tables["hhea"];
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        hmtxOffset = tables["hmtx"];
        GlyphCount = U16(tables["maxp"] + 4);
        (cmapOffset, cmapFormat) = PickCmap(tables["cmap"]);
    }

    /// <summary>The glyph for a character, or 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (glyphIndexCache.TryGetValue(codepoint, out var g)) return g;
        g = cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        if (g >= GlyphCount) g = 0;
        glyphIndexCache[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a character in font units (that of the missing glyph when absent).</summary>
    public int AdvanceUnits(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        var entry = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtxOffset + entry * 4);
    }

    /// <summary>The scale the rasteriser uses for a pixel height (ascender to descender), in pixels per unit.</summary>
    public float ScaleForPixelHeight(float pixels) => pixels / (Ascender - Descender);

    private (int Offset, int Format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > Bytes.Length) continue;
            int format = U16(sub);
            // Full-repertoire tables first: Windows UCS-4, then Unicode full, then the BMP tables.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, 4 or 6, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw Bad("it has no Unicode character map");
        return (best, bestFormat);
    }

    private int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var t = cmapOffset;
        var segCount = U16(t + 6) / 2;
        var ends = t + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            var start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            var delta = S16(deltas + mid * 2);
            var ro = U16(rangeOffsets + mid * 2);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            var at = rangeOffsets + mid * 2 + ro + (cp - start) * 2;
            if (at + 2 > Bytes.Length) return 0;
            var g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int LookupFormat12(int cp)
    {
        var t = cmapOffset;
        var groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var rec = t + 16 + mid * 12;
            var start = (int)U32(rec);
            var end = (int)U32(rec + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)U32(rec + 8) + (cp - start);
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Bytes.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(at, 4));

    private InvalidDataException Bad(string why) =>
        new($"The font file '{Path}' cannot be used: {why}. Point the app at the IPA font files (.ttf) instead.");
}
