using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Turns desktop input into the phone's input model: fingers from the mouse (left button one
/// finger; right or Shift + left drag two fingers moving together; wheel or Ctrl + left drag a
/// pinch), device tilt from the arrow keys (as gravity, acceleration and attitude), a twist about the long axis from Q and E, and keys
/// and typed text as they are. A real touchscreen's fingers pass straight through.
/// </summary>
public sealed partial class DesktopInputMapper
{
    /// <summary>How fast held arrow keys tilt the device, radians per second.</summary>
    public const float TiltRate = MathF.PI / 2;
    public const float MaxTilt = MathF.PI / 2;
    /// <summary>Rotation rate while Q or E is held, radians per second (a brisk twist of the wrist).</summary>
    public const float TwistRate = 6f;

    private float roll, pitch;

    public void Map(DesktopInputFrame f, InputState state)
    {
        state.PointerPosition = f.ToCanvas(f.Mouse);
        state.Shift = f.Shift;
        state.Control = f.Control;
        state.Wheel = f.Wheel;
        state.TypedText = f.Typed;
        MapKeys(f, state);
        MapMotion(f, state);
        if (f.TouchPoints.Count > 0 || touchIds.Count > 0) MapTouchscreen(f, state);
        else MapPointer(f, state);
    }

    private static void MapKeys(DesktopInputFrame f, InputState state)
    {
        foreach (var k in f.Held)
            if (Reported(k, f.Control)) state.KeysHeld.Add(k);
        foreach (var k in f.Pressed)
            if (Reported(k, f.Control)) state.KeysDown.Add(k);
    }

    // Plain V, C, X and A are typing; only with Control are they the clipboard and select-all keys.
    private static bool Reported(Key k, bool control) => k switch
    {
        Key.None => false,
        Key.V or Key.C or Key.X or Key.A => control,
        _ => true,
    };

    private void MapMotion(DesktopInputFrame f, InputState state)
    {
        var step = TiltRate * f.DeltaTime;
        if (f.Held.Contains(Key.Left)) roll -= step;
        if (f.Held.Contains(Key.Right)) roll += step;
        if (f.Held.Contains(Key.Up)) pitch += step;
        if (f.Held.Contains(Key.Down)) pitch -= step;
        roll = Math.Clamp(roll, -MaxTilt, MaxTilt);
        pitch = Math.Clamp(pitch, -MaxTilt, MaxTilt);
        // Flat on its back the device feels gravity into the screen; Right lowers the right edge
        // (gravity towards +x), Up lowers the top edge (towards +y). The tilt stays where the keys left it.
        state.Gravity = new Vector3(MathF.Sin(roll) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(roll) * MathF.Cos(pitch));
        // A device held still feels only gravity, so the tilt is also what the accelerometer reads.
        state.Acceleration = state.Gravity;
        state.Attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, roll);
        var twist = (f.Held.Contains(Key.E) ? TwistRate : 0) - (f.Held.Contains(Key.Q) ? TwistRate : 0);
        state.RotationRate = new Vector3(0, twist, 0);
    }
}
