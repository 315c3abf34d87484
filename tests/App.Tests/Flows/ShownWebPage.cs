namespace KagemiApp.Tests.Flows;

/// <summary>The address the web view shows, without the date the manager adds to defeat caches; none while no page is open.</summary>
internal static class ShownWebPage
{
    public static string? Address
    {
        get
        {
            var url = WebViewManager.Instance?.webView?.Url;
            if (url == null) return null;
            var date = url.LastIndexOf("date=", StringComparison.Ordinal);
            return date > 0 ? url[..(date - 1)] : url;
        }
    }
}
