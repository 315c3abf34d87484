/*
 * Build has the markup parsed into items and styles, then Lay cuts the items into lines and passes
 * each range to EmitLine, which fills the result and lowers top. Items point into the style list
 * by index, so the two lists belong together. Both are shared by the layouts of a thread, so a
 * layout must finish before another starts there.
 */
namespace Kagemi.Engine;

/// <summary>
/// Lays out what <see cref="MarkupParser"/> read: paragraphs at the line breaks, lines filled
/// greedily up to the wrap width and broken where <see cref="LineBreakRules"/> allows; a line with
/// no such place breaks before the character that does not fit.
/// </summary>
internal sealed partial class RichTextLayout
{
    // Layout runs on the UI thread; the working lists are kept between layouts.
    [ThreadStatic] private static List<TextItem>? sharedItems;
    [ThreadStatic] private static List<TextStyle>? sharedStyles;

    /// <summary>
    /// Absorbs rounding in the summed advances, so a line exactly as wide as its box does not wrap.
    /// </summary>
    private const float Slack = 0.001f;

    private readonly IFontMetrics fonts;
    private readonly TextFormat format;
    private readonly List<TextItem> items;
    private readonly List<TextStyle> styles;
    private readonly LaidOutText result;
    private float top;

    private RichTextLayout(IFontMetrics fonts, in TextFormat format, List<TextItem> items, List<TextStyle> styles, LaidOutText result)
    {
        this.fonts = fonts;
        this.format = format;
        this.items = items;
        this.styles = styles;
        this.result = result;
    }

    public static LaidOutText Build(IFontMetrics fonts, string text, in TextFormat format, IReadOnlyList<Sprite?>? sprites)
    {
        // A thread-static field starts as null on each thread, so the lists are created at first
        // use rather than by an initializer.
        var items = sharedItems ??= new List<TextItem>();
        var styles = sharedStyles ??= new List<TextStyle>();
        items.Clear();
        styles.Clear();
        var result = new LaidOutText();
        var end = MarkupParser.Parse(fonts, text, format, sprites, items, styles, result.SpriteUses);
        new RichTextLayout(fonts, format, items, styles, result).Lay(end.Size);
        items.Clear();
        return result;
    }

    private void Lay(float endSize)
    {
        // A missing, zero or negative width becomes infinity, and the width test below then never
        // wraps.
        var wrap = format.WrapWidth is > 0 and var w ? w : float.PositiveInfinity;
        var lastPitch = 0f;
        var lastHeight = 0f;
        var start = 0;
        while (true)
        {
            var end = start;
            while (end < items.Count && !items[end].IsBreak) end++;
            var lineStart = start;
            var width = 0f;
            var lastBreak = -1;
            for (var k = start; k < end; k++)
            {
                if (k > lineStart && CanBreakBefore(k)) lastBreak = k;
                var advance = items[k].Advance;
                // Blanks may hang past the edge: a wrap there drops them.
                while (k > lineStart && !items[k].IsSpace && width + advance > wrap - items[lineStart].Margin + Slack)
                {
                    // Without an allowed break the line is cut before k. Either way cut is past
                    // lineStart, so the loop ends, and an item wider than the box gets a line to
                    // itself.
                    var cut = lastBreak > lineStart ? lastBreak : k;
                    EmitLine(lineStart, cut, true, -1, endSize, ref lastPitch, ref lastHeight);
                    lineStart = cut;
                    while (lineStart < k && items[lineStart].IsSpace) lineStart++;
                    width = 0;
                    lastBreak = -1;
                    // The items from the cut up to k move to the new line, so their width and
                    // break places are worked out again; k's own advance is added after the loop.
                    for (var j = lineStart; j < k; j++)
                    {
                        if (j > lineStart && CanBreakBefore(j)) lastBreak = j;
                        width += items[j].Advance;
                    }
                    if (k > lineStart && CanBreakBefore(k)) lastBreak = k;
                }
                width += advance;
            }
            var hasBreak = end < items.Count;
            EmitLine(lineStart, end, false, hasBreak ? end : -1, endSize, ref lastPitch, ref lastHeight);
            if (!hasBreak) break;
            // A text that ends in a break goes round once more and gets an empty last line.
            start = end + 1;
        }
        // The last line counts with its height, not its pitch: three lines of height 50 and pitch
        // 60 give 180 - 60 + 50 = 170.
        result.Height = result.LineBoxes.Count == 0 ? 0 : -top - lastPitch + lastHeight;
    }

    private bool CanBreakBefore(int k) => LineBreakRules.CanBreakBetween(items[k - 1].Codepoint, items[k].Codepoint);
}
