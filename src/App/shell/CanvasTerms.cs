using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>The terms page over the top page: the terms in the web view and the agreement a new user gives before signing in.</summary>
public sealed class CanvasTerms : Page
{
    /// <summary>The area the web view covers.</summary>
    [At("Panel_safearea/Image_back/WebView_area")] public RectTransform? viewport;
    [At("Panel_safearea/Image_back")] public UIDialogBehaviour? panel;
    [At("Panel_safearea/Image_back/Toggle_agree")] public Toggle? toggle_agree;
    [At("Panel_safearea/Image_back/Toggle_agree/TMP_label")] public Text? label_agree;
    [At("Panel_safearea/Image_back/Button_close")] public Button? button_close;

    protected override void OnBind()
    {
        toggle_agree?.OnValueChanged.AddListener(value =>
        {
            AudioPlayer.PlaySE(SYS.OK);
            OnTermsToggleAgree(value);
        });
        OnClick(button_close, Sound(SYS.OK, OnTermsClose));
    }

    public override void InitLocale() => SetText(label_agree, i18n.Agree);

    public void OnTermsOpen()
    {
        AppManager.CanvasGroupInteractable(App.canvas_top, false);
        AppManager.CanvasGroupShow(Group);
        if (toggle_agree != null) toggle_agree.SetIsOnWithoutNotify(AppManager.SaveDataManager?.HasAgreed ?? false);
        // A return to the top page hides the panel without closing it; then it has nothing to animate and opens the page at once.
        if (panel is { IsOpen: true }) OpenPage();
        else if (panel != null) panel.Open(OpenPage);
        else OpenPage();
    }

    private void OpenPage() => EmbeddedWebPage.Open(i18n.TermsURL, viewport);

    public void OnTermsToggleAgree(bool flag) => AppManager.SaveDataManager?.SetAgree(flag);

    public void OnTermsClose()
    {
        EmbeddedWebPage.Close();
        void Closed()
        {
            AppManager.CanvasGroupInteractable(App.canvas_top, true);
            AppManager.CanvasGroupHide(Group);
            if (AppManager.SaveDataManager is { HasAgreed: true }) App.top.UserAuthenticate();
        }
        if (panel != null) panel.Close(Closed);
        else Closed();
    }
}
