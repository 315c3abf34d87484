namespace Kagemi.Engine;

/// <summary>Yielded by a task to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
