using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;

namespace Engine.Tests.Typesetting;

public class LineBreakingTests
{
    // 180 wide at size 36: five ideographs or ten Latin letters to a line.
    [Theory]
    [InlineData("刀剣鑑賞会場案内", "刀剣鑑賞会|場案内")]                  // between any two ideographs
    [InlineData("刀剣鑑賞会、場", "刀剣鑑賞|会、場")]                      // not before 、: the last one goes down with it
    [InlineData("刀剣鑑賞会。場", "刀剣鑑賞|会。場")]
    [InlineData("刀剣鑑賞会」", "刀剣鑑賞|会」")]
    [InlineData("刀剣鑑賞会』", "刀剣鑑賞|会』")]
    [InlineData("刀剣鑑賞会）", "刀剣鑑賞|会）")]
    [InlineData("刀剣鑑賞きゃく", "刀剣鑑賞|きゃく")]                     // nor before small kana
    [InlineData("刀剣鑑賞ターン", "刀剣鑑賞|ターン")]                     // nor before the long vowel mark
    [InlineData("刀剣鑑賞「会場」", "刀剣鑑賞|「会場」")]                 // not after 「
    [InlineData("刀剣鑑賞『会場』", "刀剣鑑賞|『会場』")]
    [InlineData("刀剣鑑賞（会場）", "刀剣鑑賞|（会場）")]
    [InlineData("刀剣鑑賞会、刀剣鑑賞会。", "刀剣鑑賞|会、刀剣鑑|賞会。")]
    [InlineData("katana blade", "katana|blade")]                          // Latin words at spaces, which the wrap drops
    [InlineData("katana   blade", "katana|blade")]
    [InlineData("abcdefghijklmn", "abcdefghij|klmn")]                     // a word longer than the line breaks anywhere
    [InlineData("https://museum.example/a", "https://mu|seum.examp|le/a")]
    [InlineData("刀剣鑑賞会katana", "刀剣鑑賞会|katana")]                 // between an ideograph and a Latin word
    [InlineData("abcdefgh刀剣", "abcdefgh刀|剣")]
    [InlineData("。。。。。。。", "。。。。。|。。")]                      // no allowed place: break where it overflows
    [InlineData("<size=50%>一二三四五六七八九十壱", "一二三四五六七八九十|壱")]   // widths follow the sizes
    [InlineData("<b>刀剣</b>鑑賞<color=#ff0000>会場</color>", "刀剣鑑賞会|場")]  // tags do not stop a break
    public void Lines_break_as_Japanese_is_set(string text, string lines) =>
        Assert.Equal(lines, string.Join("|", Lay(text, wrap: 180).Lines));

    [Fact]
    public void Plain_text_breaks_by_the_same_rules()
    {
        var l = TextLayout.Layout(Fonts, "刀剣鑑賞会、場", FontFace.Gothic, 36, 1f, 180);
        Assert.Equal(["刀剣鑑賞", "会、場"], l.Lines);
    }
}
