using System.Numerics;
using System.Text;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.Typesetting;

/// <summary>The sword detail text, built the way the detail page builds it, in a scroll view's content as wide as the page's.</summary>
public class DetailTextTests
{
    private const string Url = "https://museum.example/";
    private const string Long = "地鉄は小板目肌がよく詰んで地沸が厚くつき細かな地景が入り刃文は小乱れに足が盛んに入る。";

    private static string DetailText(string commentary)
    {
        var s = new StringBuilder();
        s.Append("  <sprite=0><b>指定</b>\n");
        s.Append("<size=75%><margin-left=1.67em>　指定：国宝\n");
        s.Append("　時代：鎌倉時代中期\n");
        s.Append("　法量：刃長 七〇・〇cm</margin>\n");
        s.Append("<size=100%>\n");
        s.Append("  <sprite=0><b>所蔵</b>\n");
        s.Append("<margin-left=1em>　影見美術館</margin>\n");
        s.Append($"　　<size=75%><u><color=#4040ff><link={Url}>{Url}</link></color></u>\n");
        s.Append("<size=100%>\n");
        s.Append("  <sprite=0><b>展示情報</b>\n");
        s.Append("　　2025/04/01 - ");
        s.Append("2025/06/30\n");
        s.Append('\n');
        s.Append("  <sprite=0><b>解説</b>\n");
        s.Append("<margin-left=1em>　" + commentary.Replace("。 ", "。\n") + "</margin>\n");
        s.Append('\n');
        return s.ToString();
    }

    private static (Text Text, RectTransform Content) Page(TestScene t)
    {
        var viewport = Box("Viewport", t.Canvas(), 86, 100, 908, 1200);
        viewport.AddComponent<SpriteSet>().Sprites.Add(Picture(64, 64));
        var content = new GameObject("Content", ui: true);
        content.Transform.SetParent(viewport.Transform);
        var rt = content.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = Vector2.Zero;
        var text = content.AddComponent<Text>();
        text.FontSize = 32;
        text.LineSpacing = 1.25f;
        content.AddComponent<ContentSizeFitter>();
        text.Value = DetailText("鎌倉時代中期の太刀である。 " + Long + " 附に糸巻太刀拵がある");
        t.Host.Step();
        return (text, rt);
    }

    [Fact]
    public void The_detail_text_shows_headings_with_icons_indented_blocks_and_the_commentary_a_sentence_to_a_line()
    {
        using var t = new TestScene();
        var (text, content) = Page(t);
        var l = text.Layout();

        string[] lines =
        [
            "  \uFFFC指定", "　指定：国宝", "　時代：鎌倉時代中期", "　法量：刃長 七〇・〇cm", "",
            "  \uFFFC所蔵", "　影見美術館", "　　" + Url, "",
            "  \uFFFC展示情報", "　　2025/04/01 - 2025/06/30", "",
            "  \uFFFC解説", "　鎌倉時代中期の太刀である。", Long[..27], Long[27..], "附に糸巻太刀拵がある",
            "", "",     // the closing empty item, and the line its break opens
        ];
        Assert.Equal(lines, l.Lines);
        // 1.67 em at three quarters of 32 for the designation block, 1 em for the owner and the commentary,
        // whose wrapped sentence keeps the indent on both of its lines.
        Assert.Equal([0, 40.08f, 40.08f, 40.08f, 0, 0, 32, 0, 0, 0, 0, 0, 0, 32, 32, 32, 32, 0, 0], l.LineBoxes.Select(b => MathF.Round(b.Left, 3)));
        Assert.Equal([32, 24, 24, 24, .. Enumerable.Repeat(32f, 15)], l.LineBoxes.Select(b => b.Size));

        // Each heading: two blanks, the icon one line tall and square, the heading in bold.
        Assert.Equal(4, l.Sprites.Count);
        Assert.All(l.Sprites, s => Assert.Equal((32f, 38.4f, 38.4f), (s.Box.X, MathF.Round(s.Box.Width, 3), MathF.Round(s.Box.Height, 3))));
        var heading = l.Glyphs.FindIndex(g => g.Codepoint == '解');
        Assert.Equal((true, 70.4f), (l.Styles[heading].Bold, MathF.Round(l.Glyphs[heading].Baseline.X, 3)));
        Assert.False(l.Styles[heading + 2].Bold);

        // Fitted to the text: three lines at 24 (pitch 36), fifteen at 32 (pitch 48), the last without its spacing.
        Assert.Equal(3 * 36 + 15 * 48 + 38.4f, content.Rect.Height, 3);
    }

    [Fact]
    public void The_owners_address_is_a_small_blue_underlined_link_that_answers_a_tap()
    {
        using var t = new TestScene();
        var (text, content) = Page(t);
        var l = text.Layout();

        var first = l.Glyphs.FindIndex(g => g.Codepoint == 'h');
        Assert.Equal(new TextStyle(24, false, Color.ParseHex("#4040ff"), true, null, Url), l.Styles[first]);
        Assert.Equal(64f, l.Glyphs[first].Baseline.X);
        var underline = Assert.Single(l.Underlines);
        Assert.Equal((64f, Url.Length * 12f, Color.ParseHex("#4040ff")), (underline.Box.X, underline.Box.Width, underline.Color!.Value));

        // The link's line starts 300 below the content's top: a 48 line, three of 36, three of 48.
        var top = content.CanvasRect.YMax;
        Assert.Equal(Url, text.GetLinkAt(new(86 + 64 + 100, top - 320)));
        Assert.Null(text.GetLinkAt(new(86 + 30, top - 320)));          // the two blanks before it
        Assert.Null(text.GetLinkAt(new(86 + 64 + 100, top - 290)));    // the owner's name above
    }
}
