namespace Kagemi.Engine;

/// <summary>Yielded by a task to wait this many seconds of frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
