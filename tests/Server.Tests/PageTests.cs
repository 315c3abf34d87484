/*
 * Requests the server's HTML pages over HTTP and checks status codes and pieces of the returned
 * text. Every test starts its own server and takes a device from it, so no state passes between
 * tests or theory rows. Most requests go through Get, which sends credentials by itself; the store
 * test uses Send with a null authorization to leave them out. The checks compare text rather than
 * parse HTML, so a change of markup in a quoted tag breaks them as surely as a change of content.
 */
using System.Net;

namespace KagemiServer.Tests;

public class PageTests
{
    /// <summary>
    /// Each row holds a category, the titles that must be on its page and the titles that must not.
    /// Category 0 hides nothing and shows titles that the rows for 1, 2 and 3 keep apart, so it
    /// acts as the unfiltered list. A title may belong to two rows, as へし切長谷部の展示予定 does to 0 and 2.
    /// </summary>
    public static TheoryData<int, string[], string[]> NewsByCategory => new()
    {
        { 0, ["アプリを公開しました", "へし切長谷部の展示予定", "定期メンテナンスのお知らせ"], [] },
        { 1, ["アプリを公開しました", "データ引き継ぎについて"], ["定期メンテナンスのお知らせ", "へし切長谷部の展示予定"] },
        { 2, ["三日月宗近・大包平を展示中です", "へし切長谷部の展示予定"], ["アプリを公開しました"] },
        { 3, ["定期メンテナンスのお知らせ"], ["アプリを公開しました", "三日月宗近・大包平を展示中です"] },
    };

    [Theory]
    [MemberData(nameof(NewsByCategory))]
    public async Task The_news_page_shows_the_chosen_category(int category, string[] shown, string[] hidden)
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        var page = await device.Get($"/front/news?category={category}&date=04012026030000");

        Assert.Equal(HttpStatusCode.OK, page.Http);
        Assert.Contains("<meta name=\"viewport\"", page.Text);
        foreach (var title in shown) Assert.Contains(title, page.Text);
        foreach (var title in hidden) Assert.DoesNotContain(title, page.Text);
    }

    [Theory]
    [InlineData("terms", "利用規約")]
    [InlineData("privacypolicy", "プライバシーポリシー")]
    [InlineData("law", "特定商取引法に基づく表記")]
    [InlineData("license", "ライセンス")]
    [InlineData("support", "サポート")]
    public async Task The_pages_of_the_locale_table_are_served_in_japanese(string address, string title)
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        var page = await device.Get($"/front/{address}?date=04012026030000");

        Assert.Equal(HttpStatusCode.OK, page.Http);
        Assert.Contains("lang=\"ja\"", page.Text);
        Assert.Contains($"<h1>{title}</h1>", page.Text);
    }

    [Fact]
    public async Task The_exhibition_page_sorts_swords_by_whether_their_exhibition_is_on_today()
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        var text = (await device.Get("/front/exhibition")).Text;

        // Compares first occurrences. IndexOf gives -1 for absent text, so a string on the right
        // of a comparison has to be on the page for the check to hold. The page text is the
        // failure message.
        int At(string s) => text.IndexOf(s, StringComparison.Ordinal);
        Assert.True(At("開催中") < At("三日月宗近") && At("三日月宗近") < At("開催予定"), text);
        Assert.True(At("開催予定") < At("へし切長谷部") && At("へし切長谷部") < At("終了した展示"), text);
        Assert.True(At("終了した展示") < At("童子切安綱"), text);
    }

    /// <summary>
    /// The first two rows sit just outside the categories 0 to 3. The third hides a parent folder
    /// step behind an encoded slash, and the last asks the media route for a JSON file.
    /// </summary>
    [Theory]
    [InlineData("/front/news?category=4")]
    [InlineData("/front/news?category=-1")]
    [InlineData("/media/..%2Fseed.json")]
    [InlineData("/media/benefit1.json")]
    public async Task Addresses_outside_what_is_served_are_refused(string path)
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        var reply = await device.Get(path);

        // Either status counts as a refusal, since the rows are turned down for different reasons.
        Assert.True(reply.Http is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{reply.Http}: {reply.Text}");
        Assert.DoesNotContain("master_swords", reply.Text);
    }
}

public class StorePageTests
{
    [Fact]
    public async Task The_store_page_names_the_app_and_its_version_without_credentials_while_other_pages_still_ask()
    {
        // Sets a version of the test's own, so finding 1.4.2 on the page shows that it comes from
        // the options.
        await using var server = await TestServer.StartAsync(o => o.NowVersion = "1.4.2");
        using var device = server.NewDevice();

        var store = await device.Send(HttpMethod.Get, "/store", null, authorization: null);
        Assert.Equal(HttpStatusCode.OK, store.Http);
        Assert.Contains("<h1>刀剣鑑賞 影見</h1>", store.Text);
        Assert.Contains("<h3 id=\"version\">1.4.2</h3>", store.Text);
        Assert.Contains("新しくなったこと", store.Text);

        var news = await device.Send(HttpMethod.Get, "/front/news", null, authorization: null);
        Assert.Equal(HttpStatusCode.Unauthorized, news.Http);
    }

    [Fact]
    public async Task The_support_page_shows_the_identity_it_received_with_session_keys_as_fingerprints()
    {
        await using var server = await TestServer.StartAsync();
        // A known device code lets the test compute the expected fingerprint and search the page
        // for the raw code.
        using var device = server.NewDevice("device-secret-0001");

        var page = await device.Get("/front/support");

        Assert.Contains("<tr data-header=\"Device-Code\"><th>端末コード</th><td>照合用 " + Pages.ConnectionInfo.Fingerprint("device-secret-0001") + "</td></tr>", page.Text);
        Assert.DoesNotContain("device-secret-0001", page.Text);
        Assert.Contains("Basic 認証済み（利用者名 " + TestServer.User + "）", page.Text);
        Assert.DoesNotContain(TestServer.Password, page.Text);
    }
}
