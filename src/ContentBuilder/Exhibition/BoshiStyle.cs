namespace KagemiContent.Exhibition;

/// <summary>The temper pattern inside the tip.</summary>
internal enum BoshiStyle
{
    /// <summary>小丸: follows the edge and turns back in a small circle.</summary>
    Komaru,
    /// <summary>大丸: turns back in a wide circle.</summary>
    Omaru,
    /// <summary>乱れ込み: the irregular hamon runs on into the tip.</summary>
    Midarekomi,
    /// <summary>火焔: flame-like, with streaks of nie.</summary>
    Kaen,
    /// <summary>焼詰め: runs to the back without turning.</summary>
    Yakitsume,
}
