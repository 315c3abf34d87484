using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>
/// The general web page panel, through which the settings page shows the support, terms, privacy,
/// seller and licence pages. Its opener names the pages to freeze and to hide while it is open.
/// </summary>
public sealed class CanvasWebView : Page
{
    [At("Panel_safearea/Image_back/WebView_area")] public RectTransform? override_area;
    [At("Panel_safearea/Image_back/Button_close")] public Button? button_close;
    /// <summary>Pages frozen while the web page is open.</summary>
    public List<CanvasGroup> attachList = new();
    /// <summary>Pages hidden while the web page is open.</summary>
    public List<CanvasGroup> hideList = new();
    public Action? onClose;

    // An empty address closes the web page.
    protected override void OnBind() => OnClick(button_close, Sound(SYS.Cancel, () => OpenWebView(null, null, null, null)));

    /// <summary>Opens <paramref name="uri"/> over the pages, or closes the panel when it is empty.</summary>
    public void OpenWebView(string? uri, IEnumerable<CanvasGroup?>? attach, IEnumerable<CanvasGroup?>? hide, Action? callback)
    {
        if (!string.IsNullOrEmpty(uri))
        {
            onClose = callback;
            foreach (var cg in attach?.OfType<CanvasGroup>() ?? [])
                attachList.Add(cg);
            foreach (var cg in attachList) AppManager.CanvasGroupInteractable(cg, false);
            foreach (var cg in hide?.OfType<CanvasGroup>() ?? [])
                hideList.Add(cg);
            foreach (var cg in hideList) AppManager.CanvasGroupHide(cg);
            AppManager.CanvasGroupShow(Group);
            EmbeddedWebPage.Open(uri, override_area);
            return;
        }

        EmbeddedWebPage.Close();
        AppManager.CanvasGroupHide(Group);
        foreach (var cg in attachList) AppManager.CanvasGroupInteractable(cg, true);
        attachList.Clear();
        foreach (var cg in hideList) AppManager.CanvasGroupShow(cg);
        hideList.Clear();
        onClose?.Invoke();
    }

    /// <summary>A page of the locale table over top and home, with the settings page out of the way until it closes.</summary>
    public void OpenSettingLink(string? uri) =>
        OpenWebView(uri, [App.canvas_top, App.canvas_home], [App.canvas_setting], App.OnSettingOpen);
}
