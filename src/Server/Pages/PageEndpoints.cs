/*
 * Serves pages that need no note or user lookup: news and exhibitions are read from the database
 * on each request, while the legal and support texts are loaded once when the routes are mapped.
 * The handlers build an HTML fragment, encode database text through E, and let HtmlPage.Render add
 * the frame. Media stands apart and returns files from the configured folder, after checking the
 * name against a pattern.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using KagemiServer.Infrastructure;
using KagemiServer.Seed;

namespace KagemiServer.Pages;

/// <summary>The web pages the app shows in its web view, the store page, and the pictures the seed's vault items point at.</summary>
internal static partial class PageEndpoints
{
    /// <summary>
    /// The index is the category number in the news table and in the query string; 0 stands for
    /// all. A news row with a number outside 0 to 3 would make the lookup in News throw.
    /// </summary>
    private static readonly string[] categoryNames = ["すべて", "お知らせ", "展示", "メンテナンス"];

    public static void MapPages(this WebApplication app)
    {
        app.MapGet("/front/news", News);
        app.MapGet("/front/exhibition", Exhibition);
        foreach (var page in LegalPage.All)
        {
            // Read here and captured by the handlers below, so a text that is not embedded stops
            // the mapping at startup instead of failing a later request.
            var body = page.Body();
            // The support page also shows what it was told about the asking app.
            if (page.Address == "support")
                app.MapGet("/front/support", (HttpRequest request) => HtmlPage.Render(page.Title, body + ConnectionInfo.Render(request)));
            else
                app.MapGet("/front/" + page.Address, () => HtmlPage.Render(page.Title, body));
        }
        app.MapStore();
        app.MapGet("/media/{name}", Media);
    }

    private static async Task<IResult> News(string? category, Database database)
    {
        // Stays 0, meaning no filter, when the address has no category.
        var chosen = 0;
        // NumberStyles.None admits digits only, so "-1" and "+2" fail to parse and just the upper
        // bound is left to test: "3" is accepted, "4" gets the 400 page.
        if (category != null && (!int.TryParse(category, NumberStyles.None, CultureInfo.InvariantCulture, out chosen) || chosen > 3))
            return HtmlPage.Render("お知らせ", "<p class=\"empty\">category には 0（すべて）から 3（メンテナンス）までの数字を指定してください。</p>",
                StatusCodes.Status400BadRequest);

        var items = await database.ReadAsync(c => c.QueryAsync("""
            SELECT category, title, body, published_at FROM news WHERE @category = 0 OR category = @category
            ORDER BY published_at DESC, id DESC
            """, r => (Category: r.GetInt32(0), Title: r.GetString(1), Body: r.GetString(2), Published: r.GetString(3)),
            ("@category", chosen)));
        var html = new StringBuilder();
        foreach (var n in items)
            html.Append($"""
                <article class="card"><p class="meta"><span class="tag">{categoryNames[n.Category]}</span>{E(n.Published)}</p>
                <h3>{E(n.Title)}</h3><p>{E(n.Body)}</p></article>
                """);
        if (items.Count == 0) html.Append("<p class=\"empty\">お知らせはありません。</p>");
        return HtmlPage.Render(chosen == 0 ? "お知らせ" : "お知らせ：" + categoryNames[chosen], html.ToString());
    }

    private static async Task<IResult> Exhibition(Database database, ServerClock clock)
    {
        // The dates are parsed while the rows are read, so the grouping below compares dates and
        // not text.
        var swords = await database.ReadAsync(c => c.QueryAsync("""
            SELECT name, furigana, collection_location_name, exhibition_period, started_at, ended_at
            FROM master_swords ORDER BY order_number, id
            """, r => (Name: r.GetString(0), Furigana: r.GetString(1), Location: r.GetString(2), Period: r.GetString(3),
                Start: ParseDate(r.GetString(4)), End: ParseDate(r.GetString(5)))));
        // Taken once, so all three groups are judged against the same day, that of Japan.
        var today = clock.JapanToday;
        // Both ends of the period count as open: an exhibition from 1 May to 31 May is current on
        // 31 May and ended on 1 June. The filters run lazily, when the loop below goes through
        // them.
        var groups = new[]
        {
            ("開催中", swords.Where(s => s.Start <= today && today <= s.End)),
            ("開催予定", swords.Where(s => today < s.Start)),
            ("終了した展示", swords.Where(s => s.End < today)),
        };
        var html = new StringBuilder();
        foreach (var (heading, list) in groups)
        {
            html.Append($"<h2>{heading}</h2>");
            // Noting whether a sword came up lets the group be walked once, with no separate count
            // for the empty message.
            var any = false;
            foreach (var s in list)
            {
                any = true;
                html.Append($"""
                    <section class="card"><h3>{E(s.Name)}</h3><p class="meta">{E(s.Furigana)}</p>
                    <table><tr><th>所蔵</th><td>{E(s.Location)}</td></tr><tr><th>展示期間</th><td>{E(s.Period)}</td></tr></table></section>
                    """);
            }
            if (!any) html.Append("<p class=\"empty\">ありません。</p>");
        }
        return HtmlPage.Render("展示情報", html.ToString());
    }

    private static IResult Media(string name, ServerOptions options)
    {
        // Only names of this form become paths, so no request can reach outside the media folder.
        if (!MediaName().IsMatch(name)) return Results.NotFound();
        var path = Path.Combine(options.MediaDirectory, name);
        if (!File.Exists(path)) return Results.NotFound();
        // The name pattern leaves .jpg as the one other extension, so the default case means JPEG.
        var type = Path.GetExtension(name) switch { ".png" => "image/png", ".mp4" => "video/mp4", _ => "image/jpeg" };
        // Range requests let a video player fetch parts of an .mp4, as it does when seeking.
        return Results.File(path, type, enableRangeProcessing: true);
    }

    /// <summary>
    /// Throws on text in any other format, so the date columns must keep to the loader's
    /// DateFormat.
    /// </summary>
    private static DateTime ParseDate(string text) =>
        DateTime.ParseExact(text, SeedLoader.DateFormat, CultureInfo.InvariantCulture);

    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Accepts "sword_01.png"; a slash, a capital letter or a second dot makes the name fail.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_-]+\\.(png|jpg|mp4)$")]
    private static partial Regex MediaName();
}
