namespace Kagemi.Engine;

/// <summary>Receives the release of a pointer that went down on the object.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
