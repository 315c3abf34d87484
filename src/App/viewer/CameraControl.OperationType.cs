namespace KagemiApp;

public sealed partial class CameraControl
{
    /// <summary>The gesture in progress.</summary>
    public enum OperationType
    {
        /// <summary>One finger.</summary>
        SWIPE1 = 0,
        /// <summary>Two fingers moving together: the touch light.</summary>
        SWIPE2 = 1,
        PINCH = 2,
        NONE = 3,
    }
}
