namespace Kagemi.Engine;

/// <summary>
/// The box on screen: answers it from its buttons and keys. Presses anywhere on it count as presses
/// on the interface, so nothing that watches the bare pointer (a 3D view) reacts under it.
/// </summary>
internal sealed partial class MessageBoxView : Component, IPointerDownHandler
{
    private int shownAtFrame;

    public MessageBoxRequest Request { get; private set; } = null!;

    protected override void OnEnabled() => shownAtFrame = Time.FrameCount;

    protected override void OnUpdate()
    {
        // A key that went down before the box could be seen is not an answer to it.
        if (Time.FrameCount <= shownAtFrame) return;
        if (Input.GetKeyDown(Key.Enter)) Answer(0);
        else if (Input.GetKeyDown(Key.Escape)) Dismiss();
    }

    public void OnPointerDown(PointerEventData e) { }

    /// <summary>Dismissal without a button (Esc, a tap beside the box); only a cancellable box allows it.</summary>
    public void Dismiss()
    {
        if (Request.Cancelable) Answer(MessageBox.Cancelled);
    }

    private void Answer(int choice) => MessageBox.Answer(this, choice);
}
