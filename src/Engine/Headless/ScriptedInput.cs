namespace Kagemi.Engine;

/// <summary>Input for the headless host: each frame takes the next scripted step, if any.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> frames = new();

    /// <summary>Held keys and the pointer position persist between frames like a real keyboard and mouse.</summary>
    public readonly HashSet<Key> Held = new();
    public System.Numerics.Vector2 Pointer;
    public System.Numerics.Vector3 Gravity = new(0, 0, -1);
    /// <summary>The motion a script holds until it changes it; acceleration follows gravity unless set.</summary>
    public System.Numerics.Vector3 RotationRate;
    public System.Numerics.Vector3? Acceleration;
    public System.Numerics.Quaternion Attitude = System.Numerics.Quaternion.Identity;

    public int Pending => frames.Count;

    public void Enqueue(Action<InputState> frame) => frames.Enqueue(frame);

    public void Poll(InputState state)
    {
        state.PointerPosition = Pointer;
        state.Gravity = Gravity;
        state.RotationRate = RotationRate;
        state.Acceleration = Acceleration ?? Gravity;
        state.Attitude = Attitude;
        foreach (var k in Held) state.KeysHeld.Add(k);
        if (frames.TryDequeue(out var f)) f(state);
    }
}
