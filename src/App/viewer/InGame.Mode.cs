namespace KagemiApp;

public static partial class InGame
{
    /// <summary>What the viewing scene runs; the names are path segments of the mode assets' addresses.</summary>
    public enum Mode
    {
        Invalid = 0,
        Free = 1,
        Navi = 2,
    }
}
