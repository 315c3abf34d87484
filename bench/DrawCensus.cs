/*
 * Turns one frame's draw list into flat lists of visible quads and inked glyphs, with a few totals
 * beside them. The factory method walks the quads, then the text runs, skips what would leave no
 * pixels, and puts positions through one local function that scales, shifts and flips them. The
 * totals have private setters, so they stay as the factory left them, while the two lists remain
 * open to change.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiBench;

/// <summary>What one frame of the app drew, in window pixels, so a bare loop can draw the same amount.</summary>
internal sealed class DrawCensus
{
    public readonly record struct DrawnQuad(float X, float Y, float W, float H, Color Color, int TextureId, int TextureWidth, int TextureHeight)
    {
        /// <summary>
        /// Id 0 stands for no texture, because Of writes 0 when a quad has none.
        /// </summary>
        public bool Textured => TextureId != 0;
    }
    public readonly record struct DrawnGlyph(float X, float Y, float Size, Color Color);

    public List<DrawnQuad> Quads { get; } = new();
    public List<DrawnGlyph> Glyphs { get; } = new();
    public int Runs { get; private set; }
    public int Clips { get; private set; }
    public int RoundedOrOutlined { get; private set; }
    public int Textures { get; private set; }

    public static DrawCensus Of(DrawList list, float scale, Vector2 offset)
    {
        var census = new DrawCensus();
        var height = list.ScreenSize.Y;
        // The list measures y up from the bottom, the window down from the top. With height 1920,
        // scale 0.5 and no offset, (100, 1900) lands at (50, 10).
        Vector2 ToWindow(Vector2 p) => new(offset.X + p.X * scale, offset.Y + (height - p.Y) * scale);
        var textures = new HashSet<int>();
        foreach (var q in list.Quads)
        {
            // Fully transparent quads draw nothing in the window either.
            if (q.Color.A8 == 0 && (q.OutlineWidth <= 0 || q.OutlineColor.A8 == 0)) continue;
            // The flip swaps top and bottom, so Min and Abs below restore a top-left corner and a
            // positive size.
            var a = ToWindow(q.C0);
            var b = ToWindow(q.C2);
            census.Quads.Add(new DrawnQuad(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y), q.Color,
                q.Texture?.Id ?? 0, q.Texture?.Width ?? 0, q.Texture?.Height ?? 0));
            if (q.Texture != null) textures.Add(q.Texture.Id);
            if (q.CornerRadius > 0 || q.OutlineWidth > 0) census.RoundedOrOutlined++;
        }
        foreach (var run in list.Runs)
        {
            // Counted before its glyphs are looked at, so a run of blanks still counts.
            census.Runs++;
            for (var i = run.First; i < run.First + run.Count; i++)
            {
                var g = list.Glyphs[i];
                // Blanks, the ideographic space 0x3000 among them, take up room but leave no ink.
                if (g.Codepoint is ' ' or 0x3000 or '\n' or '\r' or '\t') continue;
                var p = ToWindow(g.Baseline);
                census.Glyphs.Add(new DrawnGlyph(p.X, p.Y, run.Size * scale, run.Color));
            }
        }
        census.Clips = list.Order.Count(o => o.Kind == DrawCommandKind.PushClip);
        census.Textures = textures.Count;
        return census;
    }

    public override string ToString() =>
        $"{Quads.Count} quads ({Quads.Count(q => q.Textured)} textured from {Textures} pictures, {RoundedOrOutlined} rounded or outlined), " +
        $"{Glyphs.Count} glyphs in {Runs} runs, {Clips} clips";
}
