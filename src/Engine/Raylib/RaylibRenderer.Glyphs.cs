/*
 * Text is drawn in two steps over the same draw list: the codepoints of all runs are first
 * requested from their face's atlas, then each run becomes textured quads when its turn in the
 * draw order comes. The second step relies on the scale, offset and canvas height that Draw sets
 * in between.
 */
using System.Numerics;

namespace Kagemi.Engine;

internal sealed partial class RaylibRenderer
{
    /// <summary>Puts every character of the frame into its face's atlas before anything is drawn with it.</summary>
    private void PrepareGlyphs(DrawList list)
    {
        foreach (var run in list.Runs)
        {
            var atlas = Atlas(run.Face);
            for (var i = run.First; i < run.First + run.Count; i++) atlas.Want(list.Glyphs[i].Codepoint);
        }
        // Atlases are created on first use, so a face that no run has needed yet is still null
        // here.
        gothic?.Flush();
        mincho?.Flush();
    }

    private void DrawRun(DrawList list, in GlyphRunCommand run)
    {
        var atlas = Atlas(run.Face);
        var texture = atlas.Texture;
        var pixels = run.Size * scale;
        if (texture.Id == 0 || pixels <= 0 || run.Color.A8 == 0) return;
        // Turns atlas pixels into window pixels: 24 pixels of text over an em of 48 gives 0.5.
        var k = pixels / atlas.EmAtBase;
        var color = ToRaylib(run.Color);
        float tw = texture.Width, th = texture.Height;
        // Bold is the regular face drawn twice, a fraction of the size apart.
        var bold = run.Bold ? Math.Clamp(pixels * 0.04f, 0.75f, 3f) : 0f;
        for (var i = run.First; i < run.First + run.Count; i++)
        {
            var placed = list.Glyphs[i];
            if (!atlas.TryGet(placed.Codepoint, out var g) || g.IsBlank) continue;
            var pen = ToWindow(placed.Baseline);
            // Whole-pixel baselines keep horizontal strokes sharp.
            pen.Y = MathF.Round(pen.Y);
            float x0 = pen.X + g.Left * k, y0 = pen.Y + g.Top * k;
            float x1 = x0 + g.SrcW * k, y1 = y0 + g.SrcH * k;
            Vector2 u0 = new(g.SrcX / tw, g.SrcY / th), u1 = new((g.SrcX + g.SrcW) / tw, (g.SrcY + g.SrcH) / th);
            EmitQuad(texture.Id, color, new(x0, y0), u0, new(x0, y1), new(u0.X, u1.Y), new(x1, y1), u1, new(x1, y0), new(u1.X, u0.Y));
            // The second copy shifts right only: 40 pixels gives 1.6, while 10 gives 0.4, raised
            // to 0.75.
            if (bold > 0)
                EmitQuad(texture.Id, color, new(x0 + bold, y0), u0, new(x0 + bold, y1), new(u0.X, u1.Y), new(x1 + bold, y1), u1, new(x1 + bold, y0), new(u1.X, u0.Y));
        }
    }
}
