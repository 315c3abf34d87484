using System.Numerics;

namespace Kagemi.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen, in canvas units (y up). <see cref="DeltaTime"/> is the seconds since the
/// finger last began or moved; a source that leaves it 0 has it filled in by the frame loop.
/// </summary>
public record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1, float DeltaTime = 0);

public enum Key { None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Q, E, V, C, X, A }

/// <summary>The input of one frame.</summary>
public sealed class InputState
{
    public readonly List<Touch> Touches = new();
    /// <summary>Keys that went down this frame (including key repeat).</summary>
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>Keys held this frame.</summary>
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Text typed this frame, already composed (any Unicode, Japanese included).</summary>
    public string TypedText = "";
    /// <summary>Wheel movement this frame; positive when the wheel is turned up.</summary>
    public float Wheel;
    /// <summary>Where the pointer is (canvas units), also when no button is pressed.</summary>
    public Vector2 PointerPosition;
    public bool Shift, Control;
    /// <summary>Gravity in device space (x right, y up, z out of the screen), in g.</summary>
    public Vector3 Gravity = new(0, 0, -1);
    /// <summary>Rotation rate about the device axes, radians per second.</summary>
    public Vector3 RotationRate;
    /// <summary>What the accelerometer feels in device space, in g: gravity plus the device's own acceleration.</summary>
    public Vector3 Acceleration = new(0, 0, -1);
    /// <summary>The device's orientation, identity when it lies flat on its back.</summary>
    public Quaternion Attitude = Quaternion.Identity;

    public void BeginFrame()
    {
        Touches.Clear();
        KeysDown.Clear();
        TypedText = "";
        Wheel = 0;
        RotationRate = Vector3.Zero;
    }
}
