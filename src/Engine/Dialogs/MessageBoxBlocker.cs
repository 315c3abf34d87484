namespace Kagemi.Engine;

/// <summary>The dimmed sheet over the whole window under the box: it takes every tap meant for the page below.</summary>
internal sealed class MessageBoxBlocker : Component, IPointerClickHandler
{
    public MessageBoxView? Owner;

    public void OnPointerClick(PointerEventData e) => Owner?.Dismiss();
}
