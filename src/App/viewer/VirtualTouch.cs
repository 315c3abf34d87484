using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// One touch of the current frame. The three slots are made once and refilled on every
/// <see cref="GetTouch"/>, so reading touches allocates nothing; whoever keeps one sees the values
/// of the latest call for its index.
/// </summary>
public sealed class VirtualTouch
{
    public const int SLOTS = 3;

    private static readonly VirtualTouch?[] touches = new VirtualTouch?[SLOTS];

    public TouchPhase phase { get; private set; }
    /// <summary>Screen position, x to the right and y upward from the bottom-left corner.</summary>
    public Vector2 position { get; private set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition { get; private set; }
    /// <summary>Quick taps ending in this touch: 2 for the second tap of a double tap.</summary>
    public int tapCount { get; private set; }
    /// <summary>Seconds since the touch last changed.</summary>
    public float deltaTime { get; private set; }

    private VirtualTouch() { }

    public static int touchCount => Input.TouchCount;

    /// <summary>The touch at <paramref name="index"/> (0 to 2) of the current frame; the index must be below <see cref="touchCount"/>.</summary>
    public static VirtualTouch GetTouch(int index)
    {
        if ((uint)index >= SLOTS) throw new ArgumentOutOfRangeException(nameof(index), index, $"Only touches 0 to {SLOTS - 1} are read; ask for fewer fingers.");
        var t = Input.GetTouch(index);
        var slot = touches[index] ??= new VirtualTouch();
        slot.phase = t.Phase;
        slot.position = t.Position;
        slot.deltaPosition = t.DeltaPosition;
        slot.tapCount = t.TapCount;
        slot.deltaTime = t.DeltaTime;
        return slot;
    }
}
