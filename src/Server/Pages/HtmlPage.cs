/*
 * Wraps a page's title and body in one complete HTML document with the style sheet built in, so a
 * page needs no second request for its looks. Callers in this namespace build the body as an HTML
 * string and pass it to Render, with a status when the page reports an error.
 */
using System.Net;

namespace KagemiServer.Pages;

/// <summary>
/// The frame of every web page: Japanese, dark like the app, sized for the phone-shaped panel of the
/// app's web view (its background is made transparent there, so the panel shows through).
/// </summary>
internal static class HtmlPage
{
    /// <summary>
    /// The class names card, meta, tag and empty are used in the markup that PageEndpoints builds,
    /// so renaming one means changing both places.
    /// </summary>
    private const string Style = """
        :root { color-scheme: dark; }
        * { box-sizing: border-box; }
        html { -webkit-text-size-adjust: 100%; }
        body { margin: 0; padding: 24px 20px 48px; background: #14110F; color: #F3EDE1;
               font-family: "IPAGothic", "IPAPGothic", "Hiragino Sans", "Noto Sans JP", sans-serif;
               font-size: 16px; line-height: 1.7; max-width: 640px; margin-inline: auto; overflow-wrap: anywhere; }
        h1, h2, h3 { font-family: "IPAMincho", "IPAPMincho", "Hiragino Mincho ProN", "Noto Serif JP", serif; font-weight: normal; }
        h1 { font-size: 24px; margin: 0 0 20px; padding-bottom: 12px; border-bottom: 2px solid #C9A45C; }
        h2 { font-size: 19px; margin: 28px 0 8px; color: #C9A45C; }
        h3 { font-size: 17px; margin: 0 0 4px; }
        p, li { margin: 0 0 12px; }
        a { color: #C9A45C; }
        .card { background: #2A2522; border: 2px solid #C9A45C33; border-radius: 12px; padding: 14px 16px; margin: 0 0 14px; }
        .meta { color: #8C9196; font-size: 13px; margin: 0 0 6px; }
        .tag { display: inline-block; font-size: 12px; color: #14110F; background: #C9A45C; border-radius: 4px; padding: 0 6px; margin-right: 6px; }
        .empty { color: #8C9196; text-align: center; padding: 40px 0; }
        table { border-collapse: collapse; width: 100%; }
        th, td { text-align: left; vertical-align: top; padding: 8px 4px; border-bottom: 1px solid #2A2522; }
        th { color: #C9A45C; font-weight: normal; white-space: nowrap; padding-right: 12px; width: 6em; }
        """;

    /// <summary>
    /// The title is encoded here, in both places it appears, so callers pass plain text: "A &amp;
    /// B" arrives as "A &amp;amp; B". The body goes in as it is, because it carries markup; whoever
    /// builds it must encode the values inside it first.
    /// </summary>
    public static IResult Render(string title, string body, int status = StatusCodes.Status200OK) => Results.Content($"""
        <!DOCTYPE html>
        <html lang="ja">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1, maximum-scale=1">
        <title>{WebUtility.HtmlEncode(title)}</title>
        <style>{Style}</style>
        </head>
        <body>
        <h1>{WebUtility.HtmlEncode(title)}</h1>
        {body}
        </body>
        </html>
        """, "text/html; charset=utf-8", statusCode: status);
}
