using System.Globalization;

namespace KagemiApp.Networking;

/// <summary>
/// The bytes a running download has received, readable from any thread while it runs, so that a
/// progress bar moves during a long download rather than only once it is over. The size known
/// beforehand (a bundle's, from the catalog) is also the most the download accepts: a longer reply
/// is cut off and fails, rather than filling memory before any check could refuse it.
/// </summary>
public sealed class DownloadProgress(long expected)
{
    private const int ChunkSize = 64 * 1024;

    private long received;

    public long Expected { get; } = expected;

    public long Received => Interlocked.Read(ref received);

    /// <summary>Received over expected, 0 to 1; 0 while nothing is known.</summary>
    public float Fraction => Expected <= 0 ? 0f : Math.Clamp((float)Received / Expected, 0f, 1f);

    /// <summary>Reads a reply body, counting as it goes; throws <see cref="InvalidDataException"/> once it runs past <see cref="Expected"/>.</summary>
    internal async Task<byte[]> ReadAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } announced && announced > Expected) throw TooLong(announced);
        await using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream((int)Math.Clamp(Expected, 0, int.MaxValue));
        var chunk = new byte[ChunkSize];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > Expected) throw TooLong(kept.Length + n);
            kept.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return kept.ToArray();
    }

    private InvalidDataException TooLong(long length) => new(string.Format(CultureInfo.InvariantCulture,
        "The reply runs to {0} bytes or more where {1} were expected; the server's file and its listing differ.", length, Expected));
}
