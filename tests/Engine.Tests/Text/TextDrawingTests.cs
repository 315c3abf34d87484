/*
 * Checks what a Text element on a canvas puts into the frame's draw list, and when it lays its
 * text out anew. The drawing tests place a text, run a frame with Host.Step and read
 * Runtime.Current.LastDrawList, mainly through RunsOf, OrderOf and DrawnText, which pick out the
 * commands whose source is that element. The list describes the last frame, so a changed element
 * needs another Step before it is read, while Layout() answers at once.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;

namespace Engine.Tests.Typesetting;

public class TextDrawingTests
{
    private static readonly Color Blue = Color.ParseHex("#4040ff");

    /// <summary>
    /// Builds three lines that between them use a sprite, bold, a smaller size, a colour, an
    /// underline and a highlight. The size tag is not closed, so the third line is at 27 too. The
    /// tests below count runs and quads by position, so they depend on this exact string.
    /// </summary>
    private static (Text Text, Sprite Icon) Styled(TestScene t)
    {
        var text = Place(t, "  <sprite=0><b>指定</b>\n<size=75%><color=#4040ff>青<u>線</u></color>\n<mark=#ffff0040>黄</mark> end");
        var icon = Picture(64, 64);
        // The set sits on the canvas above the text, as a page's does.
        text.GameObject.Parent!.AddComponent<SpriteSet>().Sprites.Add(icon);
        t.Host.Step();
        return (text, icon);
    }

    [Fact]
    public void Every_character_shown_is_in_the_draw_list_one_run_per_style()
    {
        using var t = new TestScene();
        var (text, _) = Styled(t);

        Assert.Equal("  指定青線黄 end", DrawnText(text));
        // Underline and highlight do not split a run: 青 and 線 share the blue one, and 黄 shares the
        // last with the word after it. The first run is just the two blanks.
        Assert.Equal([(36f, false, Color.White), (36f, true, Color.White), (27f, false, Blue), (27f, false, Color.White)],
            RunsOf(text).Select(r => (r.Size, r.Bold, r.Color)));
        // 指 follows two blanks and the square icon, one line height wide, on the first baseline.
        var list = Runtime.Current.LastDrawList;
        var first = list.Glyphs[RunsOf(text)[1].First];
        Assert.Equal('指', first.Codepoint);
        Assert.Equal(new Vector2(100 + 36 + 43.2f, 600 - 31.68f), Round(first.Baseline));
    }

    [Fact]
    public void Highlights_are_drawn_behind_the_glyphs_and_pictures_and_underlines_over_them()
    {
        using var t = new TestScene();
        var (text, icon) = Styled(t);
        var list = Runtime.Current.LastDrawList;

        var order = OrderOf(text);
        Assert.Equal([DrawCommandKind.Quad, .. Enumerable.Repeat(DrawCommandKind.Glyphs, 4), DrawCommandKind.Quad, DrawCommandKind.Quad],
            order.Select(o => o.Kind));
        var mark = list.Quads[order[0].Index];
        var picture = list.Quads[order[5].Index];
        var underline = list.Quads[order[6].Index];
        Assert.Equal(Color.FromBytes(255, 255, 0, 0x40), mark.Color);
        Assert.Null(mark.Texture);
        Assert.Same(icon.Texture, picture.Texture);
        Assert.Equal(new RectF(0, 0, 1, 1), picture.Uv);
        // C0 is the bottom-left corner and C2 the top-right. The icon starts after two 18-wide
        // blanks, at 136, and is 43.2 square, hanging from the box's top at 600.
        Assert.Equal((new Vector2(136, 556.8f), new Vector2(179.2f, 600)), (Round(picture.C0), Round(picture.C2)));
        Assert.Equal(Blue, underline.Color);
        Assert.Equal(127f, underline.C0.X, 3);      // under 線, after 青 at 27 wide
        Assert.Equal(154f, underline.C2.X, 3);
    }

    [Fact]
    public void A_fading_element_fades_its_tagged_colours_highlights_and_pictures_too()
    {
        using var t = new TestScene();
        var (text, _) = Styled(t);
        text.Color = Color.White with { A = 0.5f };
        t.Host.Step();

        Assert.Equal(Blue with { A = 0.5f }, RunsOf(text)[2].Color);
        var quads = Runtime.Current.LastDrawList.Quads.Where(q => q.Source == text.GameObject).ToList();
        // The element's alpha multiplies each colour's own: 0x40 is 64/255, about 0.251, and half
        // of that rounds to 0.125. The picture and the underline go from 1 to 0.5.
        Assert.Equal([0.125f, 0.5f, 0.5f], quads.Select(q => MathF.Round(q.Color.A, 3)));
    }

    [Fact]
    public void With_markup_off_the_tags_are_drawn_as_characters()
    {
        using var t = new TestScene();
        var text = Place(t, "本刀<b>銘</b><sprite=0>");
        text.RichText = false;
        t.Host.Step();

        Assert.Equal("本刀<b>銘</b><sprite=0>", DrawnText(text));
        Assert.False(Assert.Single(RunsOf(text)).Bold);
    }

    [Fact]
    public void A_user_text_element_draws_markup_as_typed_even_when_code_turns_markup_on()
    {
        using var t = new TestScene();
        const string typed = "<color=#ff0000>赤</color><size=300%>大<noparse></noparse>";
        var text = Place(t, typed);
        // With UserText on, setting RichText to true has no effect, so the size and colour tags
        // come out as characters in one plain run.
        text.UserText = true;
        text.RichText = true;
        t.Host.Step();

        Assert.Equal(typed, DrawnText(text));
        var run = Assert.Single(RunsOf(text));
        Assert.Equal(text.FontSize, run.Size);
        Assert.Equal(text.Color, run.Color);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own_even_within_one_run()
    {
        using var t = new TestScene();
        var text = Place(t, "刀剣鑑\n刀");
        text.Alignment = TextAlignment.TopRight;
        t.Host.Step();

        var glyphs = Runtime.Current.LastDrawList.Glyphs.Skip(Assert.Single(RunsOf(text)).First).Take(4);
        // The box's right edge is 700: the first line is 108 wide and starts at 592, the second is
        // 36 wide and starts at 664. The break makes no glyph, so four glyphs cover both lines.
        Assert.Equal([592f, 628f, 664f, 664f], glyphs.Select(g => MathF.Round(g.Baseline.X, 3)));
    }

    [Fact]
    public void The_layout_is_kept_until_the_text_its_width_or_its_pictures_change()
    {
        using var t = new TestScene();
        var (text, _) = Styled(t);
        var first = text.Layout();

        // The element's colour is no part of the layout, so frames drawn in a new colour keep the
        // same object. The later changes are picked up by Layout() itself, with no Step in
        // between.
        text.Color = Color.Black;
        t.Host.Step(2);
        Assert.Same(first, text.Layout());

        text.RectTransform!.SizeDelta = new Vector2(300, 400);
        var narrower = text.Layout();
        Assert.NotSame(first, narrower);

        // A wider picture in the set moves what follows it.
        text.GameObject.Parent!.GetComponent<SpriteSet>()!.Sprites[0] = Picture(128, 64);
        var wider = text.Layout();
        Assert.NotSame(narrower, wider);
        Assert.Equal(86.4f, wider.Sprites[0].Box.Width, 3);

        text.Value += "!";
        Assert.NotSame(wider, text.Layout());
    }

    [Fact]
    public void Preferred_width_counts_sizes_pictures_and_margins()
    {
        using var t = new TestScene();
        var text = Place(t, "<size=200%>刀</size>剣\n<margin-left=2em>a<sprite=0>");
        text.GameObject.AddComponent<SpriteSet>().Sprites.Add(Picture(100, 50));
        t.Host.Step();

        // The second line is the widest: a 2em margin of 72, 18 for a and 86.4 for the 2:1
        // picture, 176.4 in all. The first reaches only 72 + 36 = 108.
        Assert.Equal(72 + 18 + 86.4f, text.PreferredWidth, 3);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
