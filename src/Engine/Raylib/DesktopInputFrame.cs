using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// What the mouse, keyboard and touchscreen reported in one frame, in window pixels (y down),
/// before it is turned into the touch model. The window fills one per frame; tests write them.
/// </summary>
public sealed record DesktopInputFrame
{
    /// <summary>Seconds on a steady clock.</summary>
    public double Time { get; init; }
    public float DeltaTime { get; init; } = 1f / 60f;
    public Vector2 Mouse { get; init; }
    public bool LeftButton { get; init; }
    public bool RightButton { get; init; }
    /// <summary>Wheel notches this frame; positive when turned up (away from the user).</summary>
    public float Wheel { get; init; }
    public bool Shift { get; init; }
    public bool Control { get; init; }
    /// <summary>Keys that went down this frame, or repeated while held.</summary>
    public IReadOnlyCollection<Key> Pressed { get; init; } = [];
    public IReadOnlyCollection<Key> Held { get; init; } = [];
    public string Typed { get; init; } = "";
    /// <summary>Fingers of a real touchscreen, by the system's id.</summary>
    public IReadOnlyList<(int Id, Vector2 Position)> TouchPoints { get; init; } = [];
    /// <summary>Whether the pointer is over something the wheel scrolls (then the wheel does not pinch).</summary>
    public bool WheelScrollsHere { get; init; }

    /// <summary>The host's viewport: canvas scale and letterbox offset in window pixels.</summary>
    public float Scale { get; init; } = 1f;
    public Vector2 Offset { get; init; }
    public Vector2 Canvas { get; init; } = new(1080, 1920);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - Offset.X) / Scale, Canvas.Y - (window.Y - Offset.Y) / Scale);
}
