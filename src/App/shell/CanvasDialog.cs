using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The in-app dialog drawn by the app itself (the native message box is <see cref="Dialog"/>).</summary>
public sealed class CanvasDialog
{
    public Text? title;
    public Text? body;
    public Button? button_ok;
    public Button? button_cancel;
    public Button? button_close;
    /// <summary>The page the dialog froze.</summary>
    public CanvasGroup? cg;
    public Action? onOK;
    public Action? onCancel;
    public Action? onClose;
}
