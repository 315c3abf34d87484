namespace KagemiApp.NaviMode;

public sealed partial class NodeAction
{
    /// <summary>The integer the node file stores in "type".</summary>
    public enum Type
    {
        None = 0,
        /// <summary>The visitor steers the camera into the zone.</summary>
        Camera = 1,
    }
}
