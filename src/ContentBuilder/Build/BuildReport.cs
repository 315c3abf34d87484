namespace KagemiContent.Build;

/// <summary>How a build went.</summary>
internal sealed record BuildReport(bool Success, bool SkippedAsCurrent = false);
