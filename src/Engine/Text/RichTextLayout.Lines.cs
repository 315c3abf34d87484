/*
 * Turns a range of parsed items into one finished line of the result: glyphs, style runs,
 * pictures, the line's text and box, and its decorations. Lay calls EmitLine for the lines from
 * top to bottom; EmitLine walks the items left to right and passes each to Decorate, which opens,
 * stretches or closes the decoration spans. FlushDecorations ends those spans with the line,
 * before top moves down. The y axis points up and the first line's top is 0, so the lines lie at
 * negative y.
 */
using System.Numerics;
using System.Text;

namespace Kagemi.Engine;

internal sealed partial class RichTextLayout
{
    // Where an underline sits below the baseline and how thick it is, in em of its text.
    private const float UnderlineOffset = 0.12f;
    private const float UnderlineThickness = 0.06f;

    private readonly StringBuilder lineText = new();
    /// <summary>
    /// A default value means nothing is open; for the link that is a null Id. Decorate opens the
    /// spans, and the Close methods write them out and reset them.
    /// </summary>
    private Span underline, mark;
    private (float X0, float X1, string? Id) link;

    private struct Span
    {
        public bool Open;
        public float X0, X1, Size;
        public Color? Color;
    }

    /// <summary>Places items [start, end) as the next line; a wrapped line drops the blanks it ends with.</summary>
    private void EmitLine(int start, int end, bool wrapped, int breakItem, float endSize, ref float lastPitch, ref float lastHeight)
    {
        if (wrapped)
            while (end > start && items[end - 1].IsSpace) end--;
        var size = -1f;
        for (var k = start; k < end; k++) size = MathF.Max(size, styles[items[k].Style].Size);
        // The break itself counts, so an empty line is as tall as the size it was written in.
        if (breakItem >= 0) size = MathF.Max(size, styles[items[breakItem].Style].Size);
        // Still -1 when no item is left and no break ends the line, as for an empty text or after
        // a final line break; the style at the end of the text then sets the height.
        if (size < 0) size = endSize;

        var lineHeight = fonts.LineHeight(format.Face, size);
        var pitch = lineHeight * format.LineSpacing;
        var baseline = top - fonts.Ascent(format.Face, size);
        // The first item alone sets the indent, which must match the margin Lay used when it
        // tested the width.
        var margin = end > start ? items[start].Margin : 0;
        var line = result.LineBoxes.Count;
        var firstGlyph = result.Glyphs.Count;
        var x = margin;
        lineText.Clear();
        for (var k = start; k < end; k++)
        {
            var item = items[k];
            var style = styles[item.Style];
            if (item.Sprite != null)
            {
                var h = fonts.LineHeight(format.Face, style.Size);
                var descent = h - fonts.Ascent(format.Face, style.Size);
                result.Sprites.Add(new InlineSprite(item.Sprite, new RectF(x, baseline - descent, item.Advance, h), line));
                lineText.Append((char)LineBreakRules.ObjectReplacement);
            }
            else
            {
                AddGlyph(item.Codepoint, new Vector2(x, baseline), style);
                AppendCodepoint(item.Codepoint);
            }
            Decorate(x, item.Advance, style, baseline, line, lineHeight, pitch);
            x += item.Advance;
        }
        FlushDecorations(baseline, line, lineHeight, pitch);
        result.Lines.Add(lineText.ToString());
        result.LineBoxes.Add(new TextLine(firstGlyph, result.Glyphs.Count - firstGlyph, margin, x - margin, top, baseline, pitch, size));
        result.Width = MathF.Max(result.Width, x);
        // Only now may top move: CloseLink, reached through the flush above, measures down from
        // this line's top.
        top -= pitch;
        lastPitch = pitch;
        lastHeight = lineHeight;
    }

    private void AppendCodepoint(int codepoint)
    {
        Span<char> units = stackalloc char[2];
        // The Rune constructor throws on a surrogate value, so a code point must be a valid scalar
        // by the time it gets here.
        var n = new Rune(codepoint).EncodeToUtf16(units);
        lineText.Append(units[..n]);
    }

    private void AddGlyph(int codepoint, Vector2 baseline, in TextStyle style)
    {
        var index = result.Glyphs.Count;
        result.Glyphs.Add(new PlacedGlyph(codepoint, baseline));
        result.Styles.Add(style);
        // Pictures add no glyph and glyph indices carry on from line to line, so one run can span
        // pictures and several lines. Underline, highlight and link do not split a run.
        var runs = result.Runs;
        if (runs.Count > 0 && runs[^1] is var last && last.First + last.Count == index
            && last.Size == style.Size && last.Bold == style.Bold && last.Color == style.Color)
            runs[^1] = last with { Count = last.Count + 1 };
        else
            runs.Add(new TextRun(index, 1, style.Size, style.Bold, style.Color));
    }

    // Underlines, highlights and link boxes join across neighbours that share them.
    private void Decorate(float x, float advance, in TextStyle style, float baseline, int line, float lineHeight, float pitch)
    {
        // Closing comes before opening, so an item of another colour or size ends the old span and
        // starts its own at x.
        if (underline.Open && (!style.Underline || underline.Color != style.Color || underline.Size != style.Size))
            CloseUnderline(baseline, line);
        if (style.Underline)
        {
            if (!underline.Open) underline = new Span { Open = true, X0 = x, Size = style.Size, Color = style.Color };
            underline.X1 = x + advance;
        }
        if (mark.Open && (mark.Color != style.Mark || mark.Size != style.Size)) CloseMark(baseline, line);
        if (style.Mark is { } m)
        {
            if (!mark.Open) mark = new Span { Open = true, X0 = x, Size = style.Size, Color = m };
            mark.X1 = x + advance;
        }
        if (link.Id != null && !string.Equals(link.Id, style.Link, StringComparison.Ordinal)) CloseLink(line, lineHeight, pitch);
        if (style.Link != null)
        {
            if (link.Id == null) link = (x, x, style.Link);
            link.X1 = x + advance;
        }
    }

    private void FlushDecorations(float baseline, int line, float lineHeight, float pitch)
    {
        if (underline.Open) CloseUnderline(baseline, line);
        if (mark.Open) CloseMark(baseline, line);
        if (link.Id != null) CloseLink(line, lineHeight, pitch);
    }

    private void CloseUnderline(float baseline, int line)
    {
        var thickness = MathF.Max(1f, underline.Size * UnderlineThickness);
        // This is the lower edge of the box. At size 36 the thickness is 2.16 and y is baseline -
        // 6.48; at size 10 the thickness is raised from 0.6 to 1 and y is baseline - 2.2.
        var y = baseline - underline.Size * UnderlineOffset - thickness;
        result.Underlines.Add(new TextDecoration(new RectF(underline.X0, y, underline.X1 - underline.X0, thickness), underline.Color, line));
        underline = default;
    }

    private void CloseMark(float baseline, int line)
    {
        var h = fonts.LineHeight(format.Face, mark.Size);
        var descent = h - fonts.Ascent(format.Face, mark.Size);
        result.Marks.Add(new TextDecoration(new RectF(mark.X0, baseline - descent, mark.X1 - mark.X0, h), mark.Color, line));
        mark = default;
    }

    private void CloseLink(int line, float lineHeight, float pitch)
    {
        // The whole line's height answers a tap, so a finger between two lines of a link still finds it.
        var h = MathF.Max(lineHeight, pitch);
        // With a line height of 50 and a spacing of 1.2 the pitch is 60, so the box reaches down
        // to the next line's top; with a spacing below 1 the line height is used.
        result.Links.Add(new TextLinkBox(link.Id!, new RectF(link.X0, top - h, link.X1 - link.X0, h), line));
        link = default;
    }
}
