namespace KagemiContent.Exhibition;

/// <summary>How the signature on the tang is made.</summary>
internal enum MeiStyle
{
    None,
    /// <summary>Cut with a chisel.</summary>
    Chiselled,
    /// <summary>金象嵌: inlaid in gold, as attributions on shortened blades are.</summary>
    GoldInlay,
}
