/*
 * Compares the strings returned by SwordDetailText.Build with exact rich-text output. Sword
 * supplies a complete record, and a test overrides just the fields it examines. Each test boots a
 * BootedApp before it calls Build and disposes it at the end. The expected strings include the
 * surrounding newlines and size tags, so a change of layout also fails the tests about links and
 * dates.
 */
using System.Globalization;
using KagemiApp.Networking;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Catalog;

/// <summary>The detail page's text: its items in order, the collection's link, the dates and the server's markup.</summary>
public class DetailTextTests
{
    /// <summary>
    /// The defaults form a record whose parts all show: a linkable address, two readable dates and
    /// a commentary of three sentences. A test can therefore change one field and blame any
    /// difference on it.
    /// </summary>
    private static MasterSwordWithDetail Sword(string url = "https://museum.example/", string started = "2025-06-03 00:00:00",
        string ended = "2035-08-10 23:59:59", string commentary = "一文目。 二文目。 三文目") => new()
    {
        id = 1, specified_information = "国宝", age = "平安時代", legal_amount = "刃長 80.0cm",
        collection_location_name = "影見美術館", collection_location_url = url,
        started_at = started, ended_at = ended, commentary = commentary,
    };

    [Fact]
    public void The_text_holds_each_item_on_its_line_with_the_collections_link_and_the_commentary_a_sentence_a_line()
    {
        using var app = new BootedApp();
        // In the commentary the space after each 。 gives way to a line break, so "一文目。 二文目。 三文目"
        // fills three lines. The last sentence has no 。 and is closed by the margin tag directly.
        Assert.Equal(
            "  <sprite=0><b>指定</b>\n" +
            "<size=75%><margin-left=1.67em>　指定：国宝\n" +
            "　時代：平安時代\n" +
            "　法量：刃長 80.0cm</margin>\n" +
            "<size=100%>\n" +
            "  <sprite=0><b>所蔵</b>\n" +
            "<margin-left=1em>　影見美術館</margin>\n" +
            "　　<size=75%><u><color=#4040ff><link=https://museum.example/>https://museum.example/</link></color></u>\n" +
            "<size=100%>\n" +
            "  <sprite=0><b>展示情報</b>\n" +
            "　　2025年6月3日 - 2035年8月10日\n" +
            "\n" +
            "  <sprite=0><b>解説</b>\n" +
            "<margin-left=1em>　一文目。\n二文目。\n三文目</margin>\n" +
            "\n",
            SwordDetailText.Build(Sword()));
    }

    [Theory]
    [InlineData("", "")]                                                     // no address: nothing to tap
    [InlineData("javascript:alert(1)", "<noparse>javascript:alert(1)</noparse>")]
    [InlineData("ftp://museum.example/", "<noparse>ftp://museum.example/</noparse>")]
    [InlineData("museum.example", "<noparse>museum.example</noparse>")]
    [InlineData("https://museum.example/><b>", "<noparse>https://museum.example/><b></noparse>")]
    [InlineData("http://museum.example/", "<u><color=#4040ff><link=http://museum.example/>http://museum.example/</link></color></u>")]
    public void Only_a_web_address_becomes_a_link_and_anything_else_shows_as_written(string url, string shown)
    {
        using var app = new BootedApp();
        // The tags and newlines on both sides pin the whole line. With an empty address the size
        // tag must be followed at once by the newline, so a stray empty link would fail.
        Assert.Contains("\n　　<size=75%>" + shown + "\n<size=100%>\n", SwordDetailText.Build(Sword(url)));
    }

    [Theory]
    [InlineData("2025-06-03 00:00:00", "2035-08-10 23:59:59", "2025年6月3日 - 2035年8月10日")]
    [InlineData("2025-06-03T09:30:00", "2035-08-10", "2025年6月3日 - 2035年8月10日")]
    [InlineData("2025-06-03 00:00:00", "soon", "2025年6月3日 - —")]
    [InlineData("06/03/2025", "2035-08-10 23:59:59", "— - 2035年8月10日")]        // month or day first: read differently by culture
    [InlineData("", "", "— - —")]
    public void Dates_read_alike_in_every_culture_and_one_in_another_form_shows_a_dash(string started, string ended, string line)
    {
        using var app = new BootedApp();
        // The culture belongs to the running thread and would leak into later tests, hence the
        // restore in finally.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            foreach (var name in new[] { "ja-JP", "en-US", "de-DE", "th-TH", "ar-SA" })
            {
                // th-TH and ar-SA do not use the Gregorian calendar by default. Formatting 2025
                // with the Thai calendar would give 2568, for example.
                CultureInfo.CurrentCulture = new CultureInfo(name);
                Assert.Contains("  <sprite=0><b>展示情報</b>\n　　" + line + "\n\n", SwordDetailText.Build(Sword(started: started, ended: ended)));
            }
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Markup_the_server_did_not_mean_stays_inside_its_own_item()
    {
        using var app = new BootedApp();
        // Neither tag is closed, so if they were live they would run on into the text after them.
        // Each tag is wrapped in noparse by itself, and the sentence break after 。 still applies.
        var sword = Sword(commentary: "<b>太字のまま。 <blink>点滅");
        sword.collection_location_name = "<size=300%>大きな館";

        var text = SwordDetailText.Build(sword);

        Assert.Contains("<margin-left=1em>　<noparse><size=300%></noparse>大きな館</margin>\n", text);
        Assert.Contains("<margin-left=1em>　<noparse><b></noparse>太字のまま。\n<noparse><blink></noparse>点滅</margin>\n", text);
    }
}
