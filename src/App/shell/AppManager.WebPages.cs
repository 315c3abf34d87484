using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the terms page: closes the web page and, with the terms agreed, starts the sign-in.
    private void OnTermsClose() { }

    // Filled by the news page: opens it on a category (0 all, 1 information, 2 exhibition, 3 maintenance).
    private void OnNewsOpen(int category) { }

    // Filled by the news page: closes it and unfreezes home.
    private void OnNewsClose() { }

    // Filled by the web page panel: opens uri over the pages, or closes the panel when uri is empty.
    private void OpenWebView(string? uri, List<CanvasGroup>? attachList, List<CanvasGroup>? hideList, Action? callback) { }

    // Filled by the settings links: each opens its page and brings the settings back when it closes.
    private void OnSettingButtonSupport() { }
    private void OnSettingButtonTerms() { }
    private void OnSettingButtonPrivacypolicy() { }
    private void OnSettingButtonLaw() { }
    private void OnSettingButtonLicense() { }

    // Filled by the picture viewer: stops the video, unfreezes the opener and hides the viewer.
    private void OnViewerClose() { }
}
