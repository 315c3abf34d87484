/*
 * Draws the laid-out text into the frame's draw list. Populate takes the cached layout and places
 * its block in the rectangle; AddRuns sends the glyphs, and AddBox sends highlights, pictures and
 * underlines as quads. The layout knows nothing of alignment, so each line's horizontal offset is
 * added here, by AddRuns for glyphs and by Shift for boxes. Positions then go through the
 * element's LocalToWorld matrix.
 */
using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class Text
{
    // Kept between frames so drawing allocates nothing once it has grown.
    private PlacedGlyph[] drawBuffer = [];

    protected override void Populate(DrawList list, float alpha)
    {
        var rt = RectTransform;
        if (rt == null || text.Length == 0) return;
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var l = Layout();
        var r = rt.Rect;
        // Layout y starts at 0 and runs downwards into negative values, so the block hangs from
        // the rectangle's upper edge.
        var origin = new Vector2(r.X, r.YMax + l.BlockOffset(r.Height, Alignment));
        var m = rt.LocalToWorld;

        // Highlights behind the glyphs, underlines over them.
        foreach (var d in l.Marks) AddBox(list, Shift(l, d.Box, d.Line, origin, r.Width), Resolve(d.Color, color, alpha), null, default, m);
        AddRuns(list, l, origin, r.Width, m, rt.LossyScale.X, color, alpha);
        // Pictures keep their own colours and take only the fade from the element.
        var pictureColor = Color.White with { A = color.A };
        foreach (var s in l.Sprites) AddBox(list, Shift(l, s.Box, s.Line, origin, r.Width), pictureColor, s.Sprite.Texture, UvOf(s.Sprite), m);
        foreach (var d in l.Underlines) AddBox(list, Shift(l, d.Box, d.Line, origin, r.Width), Resolve(d.Color, color, alpha), null, default, m);
    }

    private void AddRuns(DrawList list, LaidOutText l, Vector2 origin, float boxWidth, Matrix4x4 m, float scale, Color color, float alpha)
    {
        // The line position is kept across runs, because a run may begin in the middle of a line
        // or cover several; glyph indices only rise, so it never has to go back.
        var line = -1;
        var lineEnd = 0;
        var dx = 0f;
        foreach (var run in l.Runs)
        {
            // Old contents need no copying, as each run fills the buffer from the start. For the
            // same reason AddRun may read the span only during the call.
            if (drawBuffer.Length < run.Count) drawBuffer = new PlacedGlyph[Math.Max(run.Count, drawBuffer.Length * 2)];
            for (var i = 0; i < run.Count; i++)
            {
                var index = run.First + i;
                // A loop, since lines without glyphs must be passed over: with glyph counts 3, 0
                // and 2 the line ends are 3, 3 and 5, so glyph 3 moves on two lines at once.
                while (index >= lineEnd && line + 1 < l.LineBoxes.Count)
                {
                    line++;
                    lineEnd = l.LineBoxes[line].FirstGlyph + l.LineBoxes[line].GlyphCount;
                    dx = l.AlignOffset(line, boxWidth, Alignment);
                }
                var g = l.Glyphs[index];
                var p = Vector3.Transform(new Vector3(origin.X + dx + g.Baseline.X, origin.Y + g.Baseline.Y, 0), m);
                drawBuffer[i] = new PlacedGlyph(g.Codepoint, new Vector2(p.X, p.Y));
            }
            list.AddRun(new GlyphRunCommand
            {
                Face = Face,
                Size = run.Size * scale,
                Bold = run.Bold,
                Color = Resolve(run.Color, color, alpha),
                Source = GameObject,
            }, drawBuffer.AsSpan(0, run.Count));
        }
    }

    /// <summary>A colour from markup keeps its hue but fades and tints with the element.</summary>
    private Color Resolve(Color? tagged, Color element, float alpha)
    {
        if (tagged is not { } c) return element;
        var tinted = c * Tint;
        // The element's colour arrives with its fade already in it, but a tagged one does not, so
        // the alphas are multiplied here: 0.5 after the tint, 0.5 on the element and 0.5 passed in
        // give 0.125.
        return tinted with { A = tinted.A * Color.A * alpha };
    }

    /// <summary>A box of the layout in the element's own space: moved to the block's origin and its line's alignment.</summary>
    private RectF Shift(LaidOutText l, RectF box, int line, Vector2 origin, float boxWidth) =>
        box with { X = origin.X + l.AlignOffset(line, boxWidth, Alignment) + box.X, Y = origin.Y + box.Y };

    private static RectF UvOf(Sprite s)
    {
        // Turns the sprite's rectangle into fractions of its texture: x 32 and width 64 on a
        // texture 256 wide give 0.125 and 0.25.
        var t = s.Texture;
        return new RectF(s.Rect.X / t.Width, s.Rect.Y / t.Height, s.Rect.Width / t.Width, s.Rect.Height / t.Height);
    }

    private void AddBox(DrawList list, RectF b, Color color, Texture? texture, RectF uv, Matrix4x4 m)
    {
        if (color.A <= 0 || b.Width <= 0 || b.Height <= 0) return;
        // The corners go round from lower left by way of upper left, each transformed on its own,
        // so a turned element gives a turned quad.
        list.AddQuad(new QuadCommand
        {
            C0 = Corner(b.X, b.Y, m),
            C1 = Corner(b.X, b.YMax, m),
            C2 = Corner(b.XMax, b.YMax, m),
            C3 = Corner(b.XMax, b.Y, m),
            Color = color,
            Texture = texture,
            Uv = texture == null ? new RectF(0, 0, 1, 1) : uv,
            Source = GameObject,
        });
    }

    private static Vector2 Corner(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
