namespace KagemiContent.Build;

/// <summary>A build that cannot go on; the message says what to do.</summary>
internal sealed class BuildException(string message) : Exception(message);
