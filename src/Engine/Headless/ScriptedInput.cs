namespace Kagemi.Engine;

/// <summary>Input for the headless host: each frame takes the next scripted step, if any.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> frames = new();

    /// <summary>Held keys and the pointer position persist between frames like a real keyboard and mouse.</summary>
    public readonly HashSet<Key> Held = new();
    public System.Numerics.Vector2 Pointer;
    public System.Numerics.Vector3 Gravity = new(0, 0, -1);

    public int Pending => frames.Count;

    public void Enqueue(Action<InputState> frame) => frames.Enqueue(frame);

    public void Poll(InputState state)
    {
        state.PointerPosition = Pointer;
        state.Gravity = Gravity;
        foreach (var k in Held) state.KeysHeld.Add(k);
        if (frames.TryDequeue(out var f)) f(state);
    }
}
