namespace Kagemi.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>Drops files on the window, as a person drags them in from a file manager, and runs a frame.</summary>
    public void DropFiles(params string[] paths)
    {
        FileDrop.Raise(paths);
        Step();
    }
}
