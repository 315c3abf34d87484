/*
 * Checks what TextLayout makes of rich-text markup, from sizes, colours and margins to sprites,
 * line breaks and escaped text. Each test lays strings out through TextKit.Lay with fixed font
 * measures, at element size 36, and compares the glyphs, styles, runs, boxes and lines of the
 * result with worked numbers. The text's top is y 0 and y grows upward, so places further down are
 * negative. No scene or frame is needed, and the tests share no changing state.
 */
using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;

namespace Engine.Tests.Typesetting;

public class RichTextLayoutTests
{
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>
    /// Percentages and em are taken of the element's 36 (75% gives 27, 1.5em gives 54), signed
    /// numbers are added to it (+9 gives 45), and plain or px numbers stand as they are. Quotes
    /// round the value are dropped.
    /// </summary>
    [Theory]
    [InlineData("75%", 27f)]
    [InlineData("200%", 72f)]
    [InlineData("1.5em", 54f)]
    [InlineData("20", 20f)]
    [InlineData("20px", 20f)]
    [InlineData("+9", 45f)]
    [InlineData("-9", 27f)]
    [InlineData("\"50%\"", 18f)]
    public void A_size_tag_sizes_its_characters_from_the_element_size_or_in_canvas_units(string value, float size)
    {
        var l = Lay($"刀<size={value}>剣</size>鑑");

        Assert.Equal([36f, size, 36f], l.Styles.Select(s => s.Size));
        Assert.Equal([0f, 36f, 36f + size], l.Glyphs.Select(g => g.Baseline.X));
        // One baseline for the line, under the largest size on it.
        Assert.All(l.Glyphs, g => Assert.Equal(-0.88f * MathF.Max(36, size), g.Baseline.Y, 3));
    }

    [Fact]
    public void Each_line_is_as_tall_as_its_largest_size_and_an_empty_line_as_the_size_it_was_written_in()
    {
        // The 50% tag comes before the break that ends the third line, so that line holds no glyph
        // yet takes size 18.
        var l = Lay("刀<size=200%>剣</size>\n鑑\n<size=50%>\n賞", spacing: 1.5f);

        Assert.Equal([72f, 36f, 18f, 18f], l.LineBoxes.Select(b => b.Size));
        // Pitch = 1.2 em of the line's size × the line spacing.
        Assert.Equal([0f, -129.6f, -194.4f, -226.8f], l.LineBoxes.Select(b => MathF.Round(b.Top, 3)));
        // A baseline lies 0.88 em below its line's top, 63.36 at size 72. Breaks make no glyph, so
        // index 2 is 鑑, at 129.6 + 31.68 = 161.28 down.
        Assert.Equal(-63.36f, l.Glyphs[0].Baseline.Y, 3);
        Assert.Equal(-161.28f, l.Glyphs[2].Baseline.Y, 3);
        Assert.Equal(129.6f + 64.8f + 32.4f + 21.6f, l.Height, 3);   // the last line without its spacing
    }

    [Fact]
    public void Bold_nests_and_the_element_bold_holds_throughout()
    {
        var l = Lay("<b>刀<b>剣</b>鑑</b>賞");
        Assert.Equal([true, true, true, false], l.Styles.Select(s => s.Bold));
        // Neighbours of equal style share a run: three bold characters, then 賞. The inner closing
        // tag ends only the inner bold.
        Assert.Equal(2, l.Runs.Count);

        Assert.All(Lay("<b>刀</b>剣", bold: true).Styles, s => Assert.True(s.Bold));
    }

    [Fact]
    public void Colours_nest_and_restore_and_untagged_text_keeps_the_element_colour()
    {
        var l = Lay("<color=#ff0000>赤<color=#00ff0080>緑</color>赤</color>素");

        // Null stands for text under no colour tag. The eight-digit form carries alpha, 0x80 being
        // 128 of 255.
        Assert.Equal([Red, new Color(0, 1, 0, 128 / 255f), Red, (Color?)null], l.Styles.Select(s => s.Color));
        Assert.Equal([1, 1, 1, 1], l.Runs.Select(r => r.Count));
    }

    /// <summary>
    /// With a wrap of 180, a 2em indent of 72 leaves 108, room for three ideographs. Nested margins
    /// replace one another and do not add up: 2em inside 1em gives 72, not 108, and closing it
    /// returns to 36.
    /// </summary>
    [Theory]
    [InlineData("<margin-left=2em>一二三四五六", "72 72")]         // wrapped lines keep the indent, and it narrows them
    [InlineData("<size=50%><margin-left=2em>一", "36")]          // em of the size in force
    [InlineData("<margin-left=1em>刀</margin>\n剣", "36 0")]
    [InlineData("<margin-left=1em><margin-left=2em>刀</margin>\n剣</margin>\n了", "72 36 0")]
    [InlineData("刀<margin-left=1em>剣\n鑑", "0 36")]             // set after the line began: from the next line
    [InlineData("<margin-left=40px>刀\n<margin-left=12.5>剣", "40 12.5")]
    public void A_left_margin_indents_every_line_that_starts_inside_it(string text, string lefts)
    {
        var l = Lay(text, wrap: 180);

        Assert.Equal(lefts, string.Join(" ", l.LineBoxes.Select(b => b.Left)));
        Assert.All(l.LineBoxes, b => Assert.Equal(b.Left, l.Glyphs[b.FirstGlyph].Baseline.X));
        if (text.StartsWith("<margin-left=2em>")) Assert.Equal(["一二三", "四五六"], l.Lines);
    }

    [Fact]
    public void An_underline_lies_just_below_the_baseline_under_its_characters_one_piece_per_line_and_colour()
    {
        var u = Assert.Single(Lay("刀<u>剣鑑</u>賞").Underlines);
        Assert.Equal(36f, u.Box.X);
        Assert.Equal(72f, u.Box.Width);
        // The baseline is at -31.68; the underline's top lies 0.12 em lower, at -36, and it is
        // 0.06 em thick, 2.16 here.
        Assert.Equal(-31.68f - 36 * 0.12f, u.Box.YMax, 3);
        Assert.Equal(36 * 0.06f, u.Box.Height, 3);
        Assert.Null(u.Color);

        var coloured = Lay("<u>刀<color=#ff0000>剣</color></u>").Underlines;
        Assert.Equal([(0f, (Color?)null), (36f, Red)], coloured.Select(d => (d.Box.X, d.Color)));

        var wrapped = Lay("<u>一二三四五六</u>", wrap: 108).Underlines;
        Assert.Equal([(0, 108f), (1, 108f)], wrapped.Select(d => (d.Line, d.Box.Width)));
    }

    [Fact]
    public void A_mark_is_a_box_of_the_line_height_behind_its_characters()
    {
        var l = Lay("刀<mark=#ffff0040>剣鑑</mark>賞");

        var m = Assert.Single(l.Marks);
        // Y is the box's bottom edge, so it reaches from -43.2 up to the line's top at 0.
        Assert.Equal(new RectF(36, -43.2f, 72, 43.2f), Round(m.Box));
        Assert.Equal(Color.FromBytes(255, 255, 0, 0x40), m.Color);
        Assert.Equal([null, m.Color, m.Color, null], l.Styles.Select(s => s.Mark));
    }

    [Fact]
    public void A_sprite_is_one_line_height_tall_keeps_its_aspect_and_advances_by_its_width()
    {
        Sprite[] set = [Picture(100, 50), Picture(30, 60)];

        // The height is 43.2 and the width follows the picture: 100×50 gives 86.4, 30×60 gives
        // 21.6. The pen stands at 18 after a, 104.4 after the first sprite, 122.4 after b and 144
        // after the second.
        var l = Lay("a<sprite=0>b<sprite index=1>", sprites: set);
        Assert.Equal([(set[0], new RectF(18, -43.2f, 86.4f, 43.2f)), (set[1], new RectF(122.4f, -43.2f, 21.6f, 43.2f))],
            l.Sprites.Select(s => (s.Sprite, Round(s.Box))).ToArray());
        // A sprite adds U+FFFC to the line's text but no glyph, so glyph 1 is b.
        Assert.Equal(104.4f, l.Glyphs[1].Baseline.X, 3);
        Assert.Equal("a\uFFFCb\uFFFC", l.Lines[0]);
        Assert.Equal(144f, l.Width, 3);

        // At a smaller size the picture shrinks with the line and still sits on the baseline.
        Assert.Equal(new RectF(0, -21.6f, 43.2f, 21.6f), Round(Assert.Single(Lay("<size=50%><sprite=0>", sprites: set).Sprites).Box));

        // A picture the set lacks takes no room.
        Assert.Equal(18f, Lay("a<sprite=5>b", sprites: set).Glyphs[1].Baseline.X);
        Assert.Empty(Lay("a<sprite=0>b").Sprites);
    }

    /// <summary>
    /// A carriage return with its newline counts as one break, and a break at the very end still
    /// opens an empty line.
    /// </summary>
    [Theory]
    [InlineData("刀\n剣<br>鑑<br/>賞\r\n了", "刀|剣|鑑|賞|了")]
    [InlineData("刀\n", "刀|")]
    [InlineData("\n\n", "||")]
    public void Line_breaks_come_from_newlines_and_br_tags(string text, string lines) =>
        Assert.Equal(lines, string.Join("|", Lay(text).Lines));

    [Theory]
    [InlineData("<i>刀</i>", "<i>刀</i>")]
    [InlineData("<size=big>刀", "<size=big>刀")]
    [InlineData("<color=red>刀", "<color=red>刀")]
    [InlineData("<color=#12>刀", "<color=#12>刀")]
    [InlineData("<sprite=x>", "<sprite=x>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("3 <4", "3 <4")]
    [InlineData("<>", "<>")]
    [InlineData("<b", "<b")]
    [InlineData("<<b>刀", "<刀")]
    [InlineData("</b>刀</link>", "刀")]          // known closing tags with nothing open are markup, not text
    public void Tags_it_does_not_know_or_cannot_read_are_shown_as_written(string text, string shown) =>
        Assert.Equal(shown, Assert.Single(Lay(text).Lines));

    [Fact]
    public void With_markup_off_every_tag_is_shown_as_typed()
    {
        const string typed = "<b>銘</b><size=200%><sprite=0><link=x>";
        var l = Lay(typed, rich: false, sprites: [Picture(10, 10)]);

        Assert.Equal(typed, Assert.Single(l.Lines));
        Assert.All(l.Styles, s => Assert.Equal(new TextStyle(36, false, null, false, null, null), s));
        Assert.Empty(l.Sprites);
        Assert.Single(l.Runs);
    }

    [Theory]
    [InlineData("<b>太郎</b>")]
    [InlineData("a<sprite=0><size=200%>")]
    [InlineData("</noparse><b>x")]
    [InlineData("</NOPARSE></noparse>")]
    [InlineData("<noparse><")]
    [InlineData("")]
    public void Typed_text_set_among_markup_is_shown_as_typed_while_the_markup_around_it_still_applies(string typed)
    {
        // Some typed cases hold noparse tags, opening, closing or cut short; Text.Escape has to
        // keep those as text too.
        var l = Lay("<b>名前</b>：" + Text.Escape(typed) + "<b>様</b>", sprites: [Picture(10, 10)]);

        Assert.Equal("名前：" + typed + "様", Assert.Single(l.Lines));
        // The plain stretch is the colon plus the typed characters. typed.Length counts UTF-16
        // units, so it matches the glyph count only while each typed character takes one unit.
        Assert.Equal([true, true, .. Enumerable.Repeat(false, typed.Length + 1), true], l.Styles.Select(s => s.Bold));
        Assert.Empty(l.Sprites);
    }

    private static RectF Round(RectF r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
