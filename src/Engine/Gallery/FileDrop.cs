namespace Kagemi.Engine;

/// <summary>Files dropped on the window, handed on by the host between frames on the UI thread.</summary>
public static class FileDrop
{
    /// <summary>Runs with the full paths of the files of one drop.</summary>
    public static event Action<IReadOnlyList<string>>? Dropped;

    public static void Raise(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0) Dropped?.Invoke(paths);
    }
}
