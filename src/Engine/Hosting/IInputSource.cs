namespace Kagemi.Engine;

/// <summary>Fills the frame's input state from the window (or from a test's script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
