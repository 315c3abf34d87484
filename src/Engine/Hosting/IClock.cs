namespace Kagemi.Engine;

/// <summary>The source of frame time.</summary>
public interface IClock
{
    /// <summary>Seconds that passed since the previous call (the first call returns the first frame's length).</summary>
    float NextFrameDelta();
}
