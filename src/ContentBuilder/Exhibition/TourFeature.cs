namespace KagemiContent.Exhibition;

/// <summary>What a step of the guided tour frames; the tour builder turns it into camera, light and sword poses.</summary>
internal enum TourFeature
{
    /// <summary>The whole blade from above: the shape and its curve.</summary>
    Sugata,
    /// <summary>The tip and its temper pattern.</summary>
    Kissaki,
    /// <summary>The temper line in the upper half, under a raking light.</summary>
    Hamon,
    /// <summary>The steel's surface between ridge and temper line.</summary>
    Jigane,
    /// <summary>The ridge line and the back.</summary>
    Shinogi,
    /// <summary>The tang with its signature and peg hole.</summary>
    Nakago,
    /// <summary>The back side (ura), the sword turned over.</summary>
    Ura,
    /// <summary>The visitor steers the camera to the tip.</summary>
    Explore,
}
