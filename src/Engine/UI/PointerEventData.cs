using System.Numerics;

namespace Kagemi.Engine;

/// <summary>What a pointer handler is told: where the finger is, where it went down, how it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public float ScrollDelta;
    public int ClickCount = 1;
    public bool Dragging;
    /// <summary>The object that received the pointer down.</summary>
    public GameObject? PointerPress;
    /// <summary>The object under the pointer when the event was made.</summary>
    public GameObject? Hit;
    public bool Used;
}
