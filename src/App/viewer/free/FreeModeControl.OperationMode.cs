namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    /// <summary>Which light the visitor moves: the one that follows the tilt, or the one under two fingers.</summary>
    public enum OperationMode
    {
        ROT = 0,
        TOUCH = 1,
    }
}
