namespace KagemiApp;

/// <summary>The load of one asset address: running, or done with its result (none when it failed).</summary>
public sealed class AssetHandle(string address)
{
    public string Address { get; } = address;
    public bool IsDone { get; private set; }
    public object? Result { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>Completion from 0 to 1; a finished load counts as 1.</summary>
    public float PercentComplete => IsDone ? 1f : 0f;

    internal void Complete(object? result)
    {
        Result = result;
        IsDone = true;
    }

    internal void Release()
    {
        IsReleased = true;
        Result = null;
    }
}
