namespace Kagemi.Engine;

/// <summary>A piece of work that finishes on a later frame; a task can wait for it by yielding it.</summary>
public class AsyncOperation
{
    public bool IsDone { get; private set; }
    public Scene? Scene { get; internal set; }
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
