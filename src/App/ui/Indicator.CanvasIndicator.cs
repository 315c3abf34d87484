using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class Indicator
{
    /// <summary>The spinner panel ("Loading"), shown while something is busy.</summary>
    public sealed class CanvasIndicator
    {
        public GameObject? obj;
    }
}
