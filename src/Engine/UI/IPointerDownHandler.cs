namespace Kagemi.Engine;

/// <summary>Receives the pointer going down on the object or one of its children.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
