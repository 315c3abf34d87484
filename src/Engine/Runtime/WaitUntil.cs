namespace Kagemi.Engine;

/// <summary>Yielded by a task to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
