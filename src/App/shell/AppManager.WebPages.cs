using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    public void OnTermsOpen() => terms.OnTermsOpen();
    public void OnTermsClose() => terms.OnTermsClose();

    /// <summary>The news page on a category (0 all, 1 information, 2 exhibition, 3 maintenance).</summary>
    public void OnNewsOpen(int category) => news.OnNewsOpen(category);
    public void OnNewsClose() => news.OnNewsClose();

    /// <summary>Opens <paramref name="uri"/> over the pages, or closes the web page panel when it is empty.</summary>
    public void OpenWebView(string? uri, IEnumerable<CanvasGroup?>? attachList, IEnumerable<CanvasGroup?>? hideList, Action? callback) =>
        webview.OpenWebView(uri, attachList, hideList, callback);

    // The settings page's links; each brings the settings back when its page closes.
    internal void OnSettingButtonSupport() => webview.OpenSettingLink(i18n.SupportURL);
    internal void OnSettingButtonTerms() => webview.OpenSettingLink(i18n.TermsURL);
    internal void OnSettingButtonPrivacypolicy() => webview.OpenSettingLink(i18n.PrivacypolicyURL);
    internal void OnSettingButtonLaw() => webview.OpenSettingLink(i18n.SpecifiedCommercialTransactionsActURL);
    internal void OnSettingButtonLicense() => webview.OpenSettingLink(i18n.LicenseURL);

    public void OpenDialog(string? title, string? body, CanvasGroup? cg, Action? ok, Action? cancel, Action? close) =>
        dialog.OpenDialog(title, body, cg, ok, cancel, close);
    public void CloseDialog() => dialog.CloseDialog();

    public void OnViewerOpen(CanvasGroup? cg, string? uri) => viewer.OnViewerOpen(cg, uri);
    public void OnViewerClose() => viewer.OnViewerClose();
    public void CalcStrech(Image image) => viewer.CalcStrech(image);
    public static Vector3 CalcAspect(float width, float height) => CanvasViewer.CalcAspect(width, height);

    /// <summary>Hands an address to the system, which opens it outside the app.</summary>
    public static void OpenURL(string? url) => Platform.OpenURL(url);
}
