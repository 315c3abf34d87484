using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;

namespace Engine.Tests.Typesetting;

/// <summary>A server's text set among the app's markup keeps the tags it meant and shows the rest as written.</summary>
public class ContainedMarkupTests
{
    [Theory]
    [InlineData("国宝", "国宝")]
    [InlineData("<b>国宝</b>の太刀", "<b>国宝</b>の太刀")]                                   // meant: kept
    [InlineData("<size=75%><color=#cc0000>朱</color>銘</size>", "<size=75%><color=#cc0000>朱</color>銘</size>")]
    [InlineData("<margin-left=1em>段</margin>", "<margin-left=1em>段</margin>")]               // one closing tag for both margin forms
    [InlineData("一行目<br>二行目", "一行目<br>二行目")]
    [InlineData("<blink>光</blink>", "<noparse><blink></noparse>光<noparse></blink></noparse>")]  // unknown
    [InlineData("<b>閉じない", "<noparse><b></noparse>閉じない")]                              // never closed
    [InlineData("閉じるだけ</size>", "閉じるだけ<noparse></size></noparse>")]                  // nothing open to close
    [InlineData("<size=abc>字</size>", "<noparse><size=abc></noparse>字<noparse></size></noparse>")] // unreadable value
    [InlineData("<b><u>交差</b></u>", "<b><noparse><u></noparse>交差</b><noparse></u></noparse>")]   // the inner one was left open
    [InlineData("<noparse><b>", "<noparse><noparse></noparse><noparse><b></noparse>")]                             // a literal stretch without its end
    [InlineData("<noparse><b></noparse>", "<noparse><b></noparse>")]
    [InlineData("a < b > c", "a < b > c")]                                                        // not a tag at all
    public void Only_tags_opened_and_closed_in_order_that_the_renderer_knows_stay_markup(string served, string contained)
    {
        Assert.Equal(contained, Text.Contain(served));
    }

    [Fact]
    public void An_unclosed_tag_in_a_server_text_shows_as_written_and_leaves_the_apps_text_after_it_as_it_was()
    {
        var raw = Lay("<size=50%>解説：<b>未完" + "\n<color=#ff0000>続き");
        var contained = Lay("<size=50%>解説：" + Text.Contain("<b>未完") + "\n<color=#ff0000>続き");

        Assert.Equal(["解説：未完", "続き"], raw.Lines);
        Assert.True(raw.Styles.Last().Bold, "the raw tag would make the app's text after it bold");
        Assert.Equal(["解説：<b>未完", "続き"], contained.Lines);
        Assert.All(contained.Styles, s => Assert.False(s.Bold));
        Assert.All(contained.Styles, s => Assert.Equal(18f, s.Size));
    }
}
