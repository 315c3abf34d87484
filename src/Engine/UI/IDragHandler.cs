namespace Kagemi.Engine;

/// <summary>Receives the moves of a pointer that was pressed on the object and moved past the drag threshold.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
