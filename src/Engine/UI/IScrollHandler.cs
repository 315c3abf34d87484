namespace Kagemi.Engine;

/// <summary>Receives the mouse wheel while the pointer is over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
