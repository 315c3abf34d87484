using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>The in-app dialog drawn by the app itself (the native message box is <see cref="Dialog"/>), with up to three buttons.</summary>
public sealed class CanvasDialog : Page
{
    [At("Image_back/TMP_title")] public Text? title;
    [At("Image_back/TMP_body")] public Text? body;
    [At("Image_back/Button_ok")] public Button? button_ok;
    [At("Image_back/Button_cancel")] public Button? button_cancel;
    [At("Image_back/Button_close")] public Button? button_close;
    /// <summary>The page the dialog froze.</summary>
    public CanvasGroup? cg;
    public Action? onOK;
    public Action? onCancel;
    public Action? onClose;

    // The dialog does not close itself: the actions close it when they want it gone.
    protected override void OnBind()
    {
        OnClick(button_ok, Sound(SYS.OK, () => onOK?.Invoke()));
        OnClick(button_cancel, Sound(SYS.Cancel, () => onCancel?.Invoke()));
        OnClick(button_close, Sound(SYS.OK, () => onClose?.Invoke()));
    }

    public void OpenDialog(string? title, string? body, CanvasGroup? cg, Action? ok, Action? cancel, Action? close)
    {
        AppManager.CanvasGroupInteractable(cg, false);
        AppManager.CanvasGroupShow(Group);
        if (this.title != null)
        {
            this.title.GameObject.SetActive(!string.IsNullOrEmpty(title));
            this.title.Value = string.IsNullOrEmpty(title) ? "" : AppManager.SPRITE_ICON + title;
        }
        SetText(this.body, body);
        this.cg = cg;
        onOK = ok;
        onCancel = cancel;
        onClose = close;
        button_ok?.GameObject.SetActive(ok != null);
        button_cancel?.GameObject.SetActive(cancel != null);
        button_close?.GameObject.SetActive(close != null);
    }

    public void CloseDialog()
    {
        AppManager.CanvasGroupHide(Group);
        if (cg != null) AppManager.CanvasGroupInteractable(cg, true);
    }
}
