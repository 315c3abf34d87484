/*
 * Builds a one-dialog scene for the animation tests and counts taps that reach its OK button;
 * disposing the panel disposes the scene it owns.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

/// <summary>A dialog panel with an OK button, as the scene sets it: full size and opaque.</summary>
internal sealed class DialogPanel : IDisposable
{
    public readonly UiScene Ui;
    public readonly UIDialogBehaviour Dialog;
    public readonly GameObject Ok;
    public int OkTaps;

    public DialogPanel()
    {
        Ui = new UiScene();
        var panel = UiScene.Box("Image_back", Ui.Canvas, 90, 500, 900, 800);
        panel.AddComponent<Image>();
        Dialog = panel.AddComponent<UIDialogBehaviour>();
        Ok = UiScene.Box("Button_ok", panel, 300, 50, 300, 120);
        Ok.AddComponent<Image>();
        Ok.AddComponent<Button>().OnClick.AddListener(() => OkTaps++);
        Ui.Host.Step();
    }

    public float Scale => Dialog.Transform.LocalScale.X;
    /// <summary>
    /// The constructor adds no CanvasGroup, so this relies on the dialog behaviour having one
    /// beside it.
    /// </summary>
    public CanvasGroup Group => Dialog.GetComponent<CanvasGroup>()!;

    public void Dispose() => Ui.Dispose();
}
