using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Kagemi.Engine;

namespace KagemiApp.Networking;

public sealed partial class WebRequest
{
    /// <summary>
    /// The clean-up after a request (dropping unused assets and collecting memory) is asked for at most
    /// this often, in real milliseconds, and paid once the loop settles. Every request owes it; a full
    /// collection after each reply, or in the middle of a burst, would stall the catalog sync, whose
    /// requests follow one another. Real time, since frame time may run ahead of it (a fixed-step clock).
    /// </summary>
    internal const long CleanUpIntervalMs = 1000;

    /// <summary>The largest body an API reply may have; the server's replies are a few kilobytes.</summary>
    public const long ApiReplyLimit = 4 * 1024 * 1024;

    /// <summary>The largest picture, and binary body whose caller names no size: twice the largest photo the server takes.</summary>
    public const long DownloadLimit = 16 * 1024 * 1024;

    // Same-origin hops only; a chain longer than this is a loop.
    private const int RedirectHops = 5;

    private const int ReadBufferSize = 81920;

    // One client for the whole process, so connections are reused. TLS certificates are checked as
    // .NET checks them; no validation callback exists here. The server knows the device by its
    // headers, so nothing it sets as a cookie is sent back, and no header is added beyond ours.
    // Redirects are followed here rather than by the handler, which would carry the Device-Code to any origin.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<Pending> running = new();
    private bool cleanUpOwed;
    private long? lastCleanUp;

    /// <summary>The clock of the requests' time limits; tests put a manual one in place.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    private enum ReplyBody { Text, Bytes, Texture }

    /// <summary>
    /// One request as sent: everything needed to send it again on a redirect, the identity headers
    /// as they were when it was started (none for an address outside the API server), and how its
    /// reply is read and limited.
    /// </summary>
    private sealed record Pending(HttpMethod Method, Uri? Address, byte[]? Body, string? ContentType,
        (string Name, string Value)[] Identity, string? Refusal, ReplyBody Kind, long MaxBytes,
        Action<long, long?>? Progress, Action<WebResponse>? Callback);

    private static void Send(HttpMethod method, string uri, byte[]? body, string? contentType, ReplyBody kind,
        Action<WebResponse>? callback, long maxBytes = ApiReplyLimit, Action<long, long?>? progress = null)
    {
        var host = Host();
        var runtime = Runtime.Current;
        // Read per request, so a changed setting or identity applies from the next request on.
        var limit = TimeSpan.FromSeconds(AppSettings.Current.RequestTimeoutSeconds);
        string? refusal = null;
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            address = null;
            refusal = $"\"{uri}\" is not an absolute http or https address; requests go to a server's full address.";
        }
        var pending = new Pending(method, address, body, contentType, IdentityFor(address), refusal, kind, maxBytes, progress, callback);
        host.running.Add(pending);
        // Out on the pool until its answer is posted: a release waits for it rather than pausing it.
        runtime.BeginAside();
        _ = RunAsync(host, runtime, pending, limit);
    }

    /// <summary>
    /// The identity headers go to the API server's own origin only: the Device-Code is its session key.
    /// A content host gets the build's Basic credentials alone, which its gate may ask for; any other origin gets none.
    /// </summary>
    private static (string Name, string Value)[] IdentityFor(Uri? address)
    {
        if (address == null) return [];
        if (WebAPI.IsApiOrigin(address))
            return [("AUTHORIZATION", BasicAuthorization), ("Device-Code", DeviceCode), ("Platform", Platform), ("App-Version", AppVersion)];
        return WebAPI.IsContentOrigin(address) ? [("AUTHORIZATION", BasicAuthorization)] : [];
    }

    private static HttpRequestMessage Build(Pending pending, HttpMethod method, Uri address, bool withBody)
    {
        var request = new HttpRequestMessage(method, address) { Version = HttpVersion.Version11 };
        // .NET writes a request's content headers after its other headers; the order is set here as
        // the headers are meant, and HTTP gives no meaning to the order of differently named fields.
        if (withBody && pending.ContentType != null)
        {
            request.Content = new ByteArrayContent(pending.Body ?? []);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", pending.ContentType);
        }
        foreach (var (name, value) in pending.Identity) request.Headers.TryAddWithoutValidation(name, value);
        return request;
    }

    // Runs on the UI thread up to the send, then on the thread pool; the response goes back to the UI thread.
    private static async Task RunAsync(WebRequest host, Runtime runtime, Pending pending, TimeSpan limit)
    {
        var response = pending.Address == null
            ? Failed(new WebResponse(), pending.Kind, TransferResult.ConnectionError, pending.Refusal)
            : await TransferAsync(pending, limit, ProgressReporter(runtime, pending.Progress)).ConfigureAwait(false);
        runtime.Post(() =>
        {
            runtime.EndAside();
            host.Complete(pending, response);
        });
    }

    /// <summary>
    /// An API call must be over within the time limit. A download of a bundle or picture may take as
    /// long as bytes keep coming, and ends only when none came for that long: a slow link still gets a large bundle.
    /// </summary>
    private static async Task<WebResponse> TransferAsync(Pending pending, TimeSpan limit, Action<long, long?>? progress)
    {
        var response = new WebResponse();
        var stallOnly = pending.Kind != ReplyBody.Text;
        using var timeout = new CancellationTokenSource(limit, Clock);
        try
        {
            var method = pending.Method;
            var address = pending.Address!;
            var withBody = true;
            for (var hop = 0; ; hop++)
            {
                using var request = Build(pending, method, address, withBody);
                using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                response.responseCode = (long)reply.StatusCode;
                if (RedirectOf(reply, address) is { } next)
                {
                    if (!SameOrigin(next, address))
                        return Failed(response, pending.Kind, TransferResult.ProtocolError,
                            $"HTTP {(int)reply.StatusCode}: the server redirected to another origin ({next.GetLeftPart(UriPartial.Authority)}); the request is not sent there.");
                    if (hop == RedirectHops)
                        return Failed(response, pending.Kind, TransferResult.ProtocolError,
                            $"HTTP {(int)reply.StatusCode}: more than {RedirectHops} redirects; the server's addresses form a loop.");
                    // As browsers do: a 303, and a 301 or 302 after a POST, fetch the new address with GET and no body.
                    if (reply.StatusCode == HttpStatusCode.SeeOther || (method == HttpMethod.Post && (int)reply.StatusCode is 301 or 302))
                    {
                        method = HttpMethod.Get;
                        withBody = false;
                    }
                    address = next;
                    if (stallOnly) timeout.CancelAfter(limit);
                    continue;
                }
                if (response.responseCode >= 400)
                {
                    response.result = TransferResult.ProtocolError;
                    response.error = $"HTTP/{reply.Version} {(int)reply.StatusCode} {reply.ReasonPhrase}";
                }
                else response.result = TransferResult.Success;
                response.minVersion = HeaderOf(reply, "Min-Version");
                response.nowVersion = HeaderOf(reply, "Now-Version");
                response.retryAfter = RetryAfterOf(reply);
                var bytes = await ReadBodyAsync(reply.Content, pending.MaxBytes, stallOnly ? limit : null, timeout, progress).ConfigureAwait(false);
                if (bytes == null)
                    return Failed(response, pending.Kind, TransferResult.DataProcessingError, string.Format(CultureInfo.InvariantCulture,
                        "The reply is larger than the {0} bytes this request accepts; it was not read to its end.", pending.MaxBytes));
                Fill(response, pending.Kind, bytes);
                return response;
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Failed(response, pending.Kind, TransferResult.ConnectionError, string.Format(CultureInfo.InvariantCulture,
                stallOnly ? "Download timeout: no bytes came for {0} s." : "Request timeout: no complete reply within {0} s.", limit.TotalSeconds));
        }
        // Whatever goes wrong on the way, the caller hears of it through the response, never as an exception.
        catch (Exception e)
        {
            Failed(response, pending.Kind, TransferResult.ConnectionError, e.Message);
        }
        return response;
    }

    /// <summary>
    /// The body, read as it comes and never kept beyond <paramref name="maxBytes"/>: none when the
    /// reply declares or brings more. With a <paramref name="stall"/> limit, every arrival of bytes starts the limit afresh.
    /// </summary>
    private static long bodyBytesRead;

    /// <summary>Reply body bytes taken in by every request so far: tests on a manual clock wait for the client before moving time on.</summary>
    internal static long BodyBytesRead => Interlocked.Read(ref bodyBytesRead);

    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long maxBytes, TimeSpan? stall,
        CancellationTokenSource timeout, Action<long, long?>? progress)
    {
        // One array holds the body, so nothing larger than the largest array is taken.
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        var declared = content.Headers.ContentLength;
        if (declared > maxBytes) return null;
        progress?.Invoke(0, declared);
        await using var stream = await content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
        using var kept = new MemoryStream((int)(declared ?? 0));
        var buffer = ArrayPool<byte>.Shared.Rent(ReadBufferSize);
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + n > maxBytes) return null;
                kept.Write(buffer, 0, n);
                Interlocked.Add(ref bodyBytesRead, n);
                if (stall is { } s) timeout.CancelAfter(s);
                progress?.Invoke(kept.Length, declared);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return kept.TryGetBuffer(out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length ? whole.Array : kept.ToArray();
    }

    /// <summary>
    /// Hands byte counts to the UI thread, at most one report waiting at a time and each with the
    /// latest count, so a fast download does not flood the frame loop. The last report comes before the callback.
    /// </summary>
    private static Action<long, long?>? ProgressReporter(Runtime runtime, Action<long, long?>? progress)
    {
        if (progress == null) return null;
        var gate = new object();
        var waiting = false;
        (long Received, long? Total) latest = (0, null);
        return (received, total) =>
        {
            lock (gate)
            {
                latest = (received, total);
                if (waiting) return;
                waiting = true;
            }
            runtime.Post(() =>
            {
                (long, long?) now;
                lock (gate)
                {
                    now = latest;
                    waiting = false;
                }
                progress(now.Item1, now.Item2);
            });
        };
    }

    private static Uri? RedirectOf(HttpResponseMessage reply, Uri from) =>
        (int)reply.StatusCode is 301 or 302 or 303 or 307 or 308 && reply.Headers.Location is { } location
            ? (location.IsAbsoluteUri ? location : new Uri(from, location))
            : null;

    /// <summary>Scheme, host and port alike: what a browser calls one origin.</summary>
    internal static bool SameOrigin(Uri a, Uri b) =>
        Uri.Compare(a, b, UriComponents.SchemeAndServer | UriComponents.StrongPort, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static string? HeaderOf(HttpResponseMessage reply, string name) =>
        reply.Headers.TryGetValues(name, out var values) || reply.Content.Headers.TryGetValues(name, out values)
            ? string.Join(", ", values)
            : null;

    // Retry-After comes as seconds or as a date; either becomes whole seconds from now.
    private static int RetryAfterOf(HttpResponseMessage reply)
    {
        var wait = reply.Headers.RetryAfter switch
        {
            { Delta: { } delta } => delta,
            { Date: { } date } => date - DateTimeOffset.UtcNow,
            _ => TimeSpan.Zero,
        };
        return wait > TimeSpan.Zero ? (int)Math.Min(int.MaxValue, Math.Ceiling(wait.TotalSeconds)) : 0;
    }

    private static void Fill(WebResponse response, ReplyBody kind, byte[] bytes)
    {
        switch (kind)
        {
            case ReplyBody.Text:
                var text = Encoding.UTF8.GetString(bytes);
                response.text = text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
                break;
            case ReplyBody.Bytes:
                response.data = bytes;
                break;
            case ReplyBody.Texture:
                try { response.content = Texture.Decode(bytes); }
                catch (Exception) { response.content = null; }
                break;
        }
    }

    private static WebResponse Failed(WebResponse response, ReplyBody kind, TransferResult result, string? error)
    {
        response.result = result;
        response.error = error;
        response.text = kind == ReplyBody.Text ? "" : null;
        response.data = kind == ReplyBody.Bytes ? [] : null;
        response.content = null;
        response.minVersion = null;
        response.nowVersion = null;
        return response;
    }

    private void Complete(Pending pending, WebResponse response)
    {
        running.Remove(pending);
        cleanUpOwed = true;
        pending.Callback?.Invoke(response);
    }

    protected override void OnLateUpdate()
    {
        var now = Environment.TickCount64;
        if (!cleanUpOwed || now - lastCleanUp < CleanUpIntervalMs) return;
        cleanUpOwed = false;
        lastCleanUp = now;
        Runtime.Current.UnloadUnusedAssetsWhenSettled();
    }
}
