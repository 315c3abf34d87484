namespace Kagemi.Engine;

/// <summary>Takes the pointer over the page's picture and hands it to the page: a tap clicks, a drag or the wheel scrolls.</summary>
internal sealed class WebViewSurface : Component, IPointerClickHandler, IDragHandler, IScrollHandler, ISelectHandler
{
    public WebView? View;

    public bool HasFocus { get; private set; }

    public void OnPointerClick(PointerEventData e) => View?.Click(e.Position);

    public void OnBeginDrag(PointerEventData e) { }

    // The page moves with the finger, as on a phone: dragging up scrolls down.
    public void OnDrag(PointerEventData e) => View?.Scroll(e.Position, e.Delta.Y);

    public void OnEndDrag(PointerEventData e) { }

    // One notch of the wheel is about three lines of text.
    public void OnScroll(PointerEventData e) => View?.Scroll(e.Position, -e.ScrollDelta * 120f);

    public void OnSelect() => HasFocus = true;

    public void OnDeselect() => HasFocus = false;
}
