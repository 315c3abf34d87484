using System.Numerics;

namespace Kagemi.Engine;

/// <summary>The current frame's input, as the host reported it.</summary>
public static class Input
{
    internal static InputState State = new();

    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int i) => State.Touches[i];
    public static bool GetKeyDown(Key key) => State.KeysDown.Contains(key);
    public static bool GetKey(Key key) => State.KeysHeld.Contains(key);
    public static string TypedText => State.TypedText;
    public static float Wheel => State.Wheel;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool Shift => State.Shift;
    public static bool Control => State.Control;
    public static Vector3 Gravity => State.Gravity;
    public static Vector3 RotationRate => State.RotationRate;
    public static Vector3 Acceleration => State.Acceleration;
    public static Quaternion Attitude => State.Attitude;

    /// <summary>Whether the app has the motion sensor (gravity, rotation rate, attitude) switched on.</summary>
    public static bool GyroEnabled { get; set; }
    /// <summary>Whether the app has the compass switched on.</summary>
    public static bool CompassEnabled { get; set; }

    internal static void Reset()
    {
        State = new InputState();
        GyroEnabled = false;
        CompassEnabled = false;
    }
}
