using Kagemi.Engine;

namespace KagemiApp.Networking;

/// <summary>
/// The outcome of one HTTP request, made new for each request and handed to its callback, which may
/// keep it. It interprets nothing: judging the reply is the API client's work.
/// </summary>
public sealed class WebResponse
{
    public TransferResult result;

    /// <summary>The HTTP client's error text; none on success.</summary>
    public string? error;

    /// <summary>The reply's HTTP status; 0 when no reply came.</summary>
    public long responseCode;

    /// <summary>The reply's "Min-Version" header; none when it is absent.</summary>
    public string? minVersion;

    /// <summary>The reply's "Now-Version" header; none when it is absent.</summary>
    public string? nowVersion;

    /// <summary>Seconds the reply's "Retry-After" asks to wait before the next request; 0 when it names none.</summary>
    public int retryAfter;

    /// <summary>The body as UTF-8 text (Get, Post, Put, Delete, MultipartForm); empty when there was none.</summary>
    public string? text;

    /// <summary>The raw body (GetBinary only).</summary>
    public byte[]? data;

    /// <summary>The body decoded as a picture (GetTexture only); none when it is not one.</summary>
    public Texture? content;
}
