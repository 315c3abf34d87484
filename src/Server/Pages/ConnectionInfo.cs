using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace KagemiServer.Pages;

/// <summary>
/// What the support page shows about the asking app, so that a user can quote it and a test can read it:
/// the identification headers as received, and whether the Basic answer came. The session keys
/// (Device-Code, otid) are shown only as a fingerprint, never as themselves.
/// </summary>
internal static class ConnectionInfo
{
    private static readonly (string Header, string Label, bool Secret)[] rows =
    [
        ("user_code", "ユーザー番号", false),
        ("otid", "ワンタイムID", true),
        ("Device-Code", "端末コード", true),
        ("Platform", "プラットフォーム", false),
        ("App-Version", "アプリのバージョン", false),
        ("App-Language", "表示言語", false),
    ];

    /// <summary>The first 16 hex digits of the value's SHA-256: enough to compare, useless to sign in with.</summary>
    public static string Fingerprint(string value) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)))[..16];

    public static string Render(HttpRequest request)
    {
        var html = new StringBuilder("<h2>接続情報</h2><p>お問い合わせの際は、この表の内容もお知らせください。</p><table id=\"connection\">");
        foreach (var (header, label, secret) in rows)
        {
            var value = request.Headers[header].ToString();
            var shown = value.Length == 0 ? "（なし）" : secret ? "照合用 " + Fingerprint(value) : value;
            html.Append($"<tr data-header=\"{header}\"><th>{label}</th><td>{WebUtility.HtmlEncode(shown)}</td></tr>");
        }
        html.Append($"<tr data-header=\"Authorization\"><th>認証</th><td>{WebUtility.HtmlEncode(BasicUser(request))}</td></tr></table>");
        return html.ToString();
    }

    // Only the user name of the Basic answer is shown; the password never leaves the request.
    private static string BasicUser(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Basic ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return "（なし）";
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[scheme.Length..].Trim()));
            var colon = pair.IndexOf(':');
            return "Basic 認証済み（利用者名 " + (colon < 0 ? pair : pair[..colon]) + "）";
        }
        catch (FormatException)
        {
            return "（読めない形式）";
        }
    }
}
