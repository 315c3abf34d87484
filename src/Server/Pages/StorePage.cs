using System.Net;

namespace KagemiServer.Pages;

/// <summary>
/// The app's page in the store, which the version dialog opens in the system's browser: the app's name,
/// the version the server announces as current, and what is new. Anyone may read it, credentials or not.
/// </summary>
internal static class StorePage
{
    public const string AppName = "刀剣鑑賞 影見";

    public static void MapStore(this WebApplication app) =>
        app.MapGet("/store", (ServerOptions options) =>
            HtmlPage.Render(AppName, $"""
                <section class="card"><p class="meta">最新のバージョン</p><h3 id="version">{WebUtility.HtmlEncode(options.NowVersion)}</h3>
                <p>お使いのアプリが古い場合は、このバージョンに更新してからお使いください。</p></section>
                {LegalPage.Text("store")}
                """)).AllowAnonymous();
}
