namespace KagemiApp;

/// <summary>
/// The bytes a running bundle download has received, shared by every handle waiting on that bundle,
/// so that a progress bar moves during a long download rather than only once it is over. The size
/// the catalog gives is also the most the download accepts: a longer reply fails.
/// </summary>
public sealed class DownloadProgress(long expected)
{
    public long Expected { get; } = expected;

    public long Received { get; private set; }

    /// <summary>Received over expected, 0 to 1; 0 while nothing is known.</summary>
    public float Fraction => Expected <= 0 ? 0f : Math.Clamp((float)Received / Expected, 0f, 1f);

    /// <summary>The request's progress report, on the UI thread.</summary>
    internal void Report(long received, long? _) => Received = received;
}
