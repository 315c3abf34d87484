/*
 * Parses a TrueType font held in memory and hands out character lookups, advances and polygon
 * outlines. The constructor finds the tables, reads the metrics and glyph offsets, and fills the
 * character map once. Callers go from code point to glyph index with GlyphOf, then pass that index
 * to Advance or Outline. Outline recurses through composite glyphs down to simple ones, whose
 * curves become short line segments.
 */
using System.Buffers.Binary;

namespace KagemiContent.Fonts;

/// <summary>
/// The glyph outlines of a TrueType font (glyf outlines, cmap formats 4 and 12, composite glyphs).
/// Enough to set names in the IPA Mincho face without any drawing library; read-only after loading,
/// so the swords are drawn in parallel from one instance.
/// </summary>
internal sealed class TrueTypeFont
{
    private readonly byte[] data;
    /// <summary>
    /// Table tag to the table's byte offset from the start of the file.
    /// </summary>
    private readonly Dictionary<string, int> tables = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> cmap = [];
    /// <summary>
    /// Glyph offsets relative to the glyf table, with one extra entry so that each glyph's end is
    /// the next one's start.
    /// </summary>
    private readonly int[] loca;
    private readonly int glyf;
    private readonly int hmtx;
    private readonly int numberOfHMetrics;

    public TrueTypeFont(byte[] data)
    {
        this.data = data;
        int count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the tag first and
            // the offset at byte 8; the second record starts at 28.
            var rec = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(rec + 8);
        }
        foreach (var t in new[] { "head", "maxp", "hhea", "hmtx", "loca", "glyf", "cmap" })
            if (!tables.ContainsKey(t)) throw new InvalidDataException($"the font has no '{t}' table; use a TrueType font with glyf outlines such as IPA Mincho");
        var head = tables["head"];
        UnitsPerEm = U16(head + 18);
        // The long form stores plain 32-bit offsets; the short form stores 16-bit halves, hence
        // the doubling below.
        var longLoca = S16(head + 50) == 1;
        var glyphCount = U16(tables["maxp"] + 4);
        var hhea = tables["hhea"];
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        numberOfHMetrics = U16(hhea + 34);
        hmtx = tables["hmtx"];
        glyf = tables["glyf"];
        loca = new int[glyphCount + 1];
        for (var i = 0; i <= glyphCount; i++)
            loca[i] = longLoca ? (int)U32(tables["loca"] + i * 4) : U16(tables["loca"] + i * 2) * 2;
        ReadCmap(tables["cmap"]);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path));

    public bool Has(int codePoint) => cmap.ContainsKey(codePoint);

    /// <summary>
    /// Unmapped characters give glyph 0, the font's missing-glyph shape; use Has to tell the
    /// difference.
    /// </summary>
    public int GlyphOf(int codePoint) => cmap.TryGetValue(codePoint, out var g) ? g : 0;

    /// <summary>
    /// Glyphs past the last full metric record share its advance: with 3 records, glyph 10 reads
    /// record 2.
    /// </summary>
    public int Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, numberOfHMetrics - 1));

    /// <summary>The glyph's contours in font units (y up), curves already flattened into points.</summary>
    public List<List<(float X, float Y)>> Outline(int glyph)
    {
        var result = new List<List<(float, float)>>();
        AddOutline(glyph, System.Numerics.Matrix3x2.Identity, result, 0);
        return result;
    }

    private void AddOutline(int glyph, System.Numerics.Matrix3x2 m, List<List<(float, float)>> into, int depth)
    {
        // Equal neighbouring offsets mean a glyph without an outline, such as a space. The depth
        // limit ends composites that refer to themselves.
        if (glyph < 0 || glyph + 1 >= loca.Length || loca[glyph] == loca[glyph + 1] || depth > 8) return;
        var g = glyf + loca[glyph];
        int contours = S16(g);
        // A negative contour count marks a composite; its components begin after the 10-byte glyph
        // header.
        if (contours >= 0) AddSimple(g, contours, m, into);
        else AddComposite(g + 10, m, into, depth);
    }

    /// <summary>
    /// Flags, x values and y values follow one another with no stored lengths, so each block must
    /// be read completely before the next can be located.
    /// </summary>
    private void AddSimple(int g, int contourCount, System.Numerics.Matrix3x2 m, List<List<(float, float)>> into)
    {
        var ends = new int[contourCount];
        for (var i = 0; i < contourCount; i++) ends[i] = U16(g + 10 + i * 2);
        var points = contourCount == 0 ? 0 : ends[^1] + 1;
        var p = g + 10 + contourCount * 2;
        // Steps over the hinting instructions, a 16-bit length followed by that many bytes.
        p += 2 + U16(p);
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            var f = data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts extra copies: a count of 3 gives four points the
            // same flag.
            if ((f & 8) != 0)
                for (int r = data[p++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xs = new int[points]; var ys = new int[points];
        int v = 0;
        for (var i = 0; i < points; i++)
        {
            var f = flags[i];
            // Coordinates are differences from the previous point. Bit 2 means one byte, with bit
            // 16 as its plus sign; without bit 2, bit 16 means unchanged and no bytes are read,
            // otherwise a signed 16-bit difference follows.
            if ((f & 2) != 0) { var d = data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        v = 0;
        for (var i = 0; i < points; i++)
        {
            var f = flags[i];
            // Same scheme for y, with bit 4 for the short form and bit 32 for sign or repeat.
            if ((f & 4) != 0) { var d = data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        var start = 0;
        foreach (var end in ends)
        {
            var n = end - start + 1;
            // Single-point contours enclose nothing, and Flatten needs two points when none lies
            // on the curve.
            if (n >= 2)
            {
                var pts = new List<(float X, float Y, bool On)>(n);
                for (var i = start; i <= end; i++)
                {
                    var q = System.Numerics.Vector2.Transform(new(xs[i], ys[i]), m);
                    pts.Add((q.X, q.Y, (flags[i] & 1) != 0));
                }
                into.Add(Flatten(pts));
            }
            start = end + 1;
        }
    }

    /// <summary>Quadratic B-spline contour to a polygon; two off-curve points imply an on-curve point between them.</summary>
    private static List<(float, float)> Flatten(List<(float X, float Y, bool On)> pts)
    {
        var n = pts.Count;
        var first = pts.FindIndex(q => q.On);
        (float X, float Y) start;
        // With no on-curve point, the walk starts at the implied point between the first two and
        // reaches point 0 last.
        if (first < 0) { start = (Mid(pts[0], pts[1]).X, Mid(pts[0], pts[1]).Y); first = 0; }
        else start = (pts[first].X, pts[first].Y);
        var poly = new List<(float, float)> { start };
        var cur = start;
        (float X, float Y)? ctrl = null;
        // Running up to n inclusive revisits the starting point, which closes the contour.
        for (var k = 1; k <= n; k++)
        {
            var q = pts[(first + k) % n];
            if (q.On)
            {
                if (ctrl is { } c) Curve(poly, cur, c, (q.X, q.Y));
                else poly.Add((q.X, q.Y));
                cur = (q.X, q.Y); ctrl = null;
            }
            else
            {
                if (ctrl is { } c)
                {
                    var mid = ((c.X + q.X) / 2, (c.Y + q.Y) / 2);
                    Curve(poly, cur, c, mid);
                    cur = mid;
                }
                ctrl = (q.X, q.Y);
            }
        }
        // Reached with a control point left over only when the whole contour is off-curve.
        if (ctrl is { } last) Curve(poly, cur, last, start);
        return poly;
    }

    private static (float X, float Y) Mid((float X, float Y, bool On) a, (float X, float Y, bool On) b) => ((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    private static void Curve(List<(float, float)> poly, (float X, float Y) a, (float X, float Y) c, (float X, float Y) b)
    {
        const int steps = 8;
        // Starts at 1 because point a is already in the polygon; t reaches 1 on the last step and
        // lands on b.
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps; var u = 1 - t;
            poly.Add((u * u * a.X + 2 * u * t * c.X + t * t * b.X, u * u * a.Y + 2 * u * t * c.Y + t * t * b.Y));
        }
    }

    private void AddComposite(int p, System.Numerics.Matrix3x2 parent, List<List<(float, float)>> into, int depth)
    {
        while (true)
        {
            int flags = U16(p); int glyph = U16(p + 2); p += 4;
            float dx, dy;
            // Bit 1 selects 16-bit arguments; otherwise they are two signed bytes.
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            // At most one scale form is read: one factor for both axes, one per axis, or a full
            // 2x2 matrix.
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // Point-matched placement (ARGS_ARE_XY_VALUES clear) does not occur in the faces we set; it is drawn unshifted.
            if ((flags & 2) == 0) { dx = 0; dy = 0; }
            var local = new System.Numerics.Matrix3x2(a, b, c, d, dx, dy);
            // The component's own transform applies first, then the parent's. Its offset is not
            // scaled by its own factor: scale 0.5 with dx 100 takes x 200 to 200.
            AddOutline(glyph, local * parent, into, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private void ReadCmap(int cmapAt)
    {
        int count = U16(cmapAt + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmapAt + 4 + i * 8), encoding = U16(cmapAt + 6 + i * 8);
            var offset = cmapAt + (int)U32(cmapAt + 8 + i * 8);
            int format = U16(offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 replaces a format 4 table found earlier but never the reverse, because it
            // also reaches characters above 0xFFFF.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        if (bestFormat == 12)
        {
            var groups = (int)U32(best + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = best + 16 + g * 12;
                uint s = U32(rec), e = U32(rec + 4), id = U32(rec + 8);
                // Glyphs run in step with characters: a group starting at 0x4E00 with glyph 500
                // maps 0x4E02 to 502. The upper limit stops at the end of Unicode.
                for (var cp = s; cp <= e && cp < 0x110000; cp++) cmap[(int)cp] = (int)(id + cp - s);
            }
            return;
        }
        int segX2 = U16(best + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes.
        var ends = best + 14; var starts = ends + segX2 + 2; var deltas = starts + segX2; var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = S16(deltas + s * 2), range = U16(ranges + s * 2);
            // 0xFFFF belongs to the closing segment and is not a character.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int gid;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) gid = (cp + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte offset counted from its own position in the ranges
                    // array, which is why that position is added.
                    var at = ranges + s * 2 + range + (cp - start) * 2;
                    gid = U16(at);
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                // Glyph 0 is left out so that Has reports the character as missing.
                if (gid != 0) cmap[cp] = gid;
            }
        }
    }

    /// <summary>
    /// Font files are big-endian; reading past the end of the data throws instead of returning a
    /// value.
    /// </summary>
    private int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));
    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1.0 and 0x2000 is 0.5.
    /// </summary>
    private float F2Dot14(int o) => S16(o) / 16384f;
}
