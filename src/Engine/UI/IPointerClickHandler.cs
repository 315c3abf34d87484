namespace Kagemi.Engine;

/// <summary>Receives a press and release on the same object without a drag between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
