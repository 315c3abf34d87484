using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class Indicator
{
    /// <summary>The download panel ("Progress"): the bar whose horizontal scale is the fraction shown, and the size text.</summary>
    public sealed class CanvasProgress
    {
        public GameObject? obj;
        public Transform? bar;
        public Text? size;
        /// <summary>The fraction the bar shows, 0 to 1; it creeps toward the loaded fraction.</summary>
        public float percent;
    }
}
