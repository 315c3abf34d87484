using System.Globalization;
using System.Net;
using System.Text;
using Kagemi.Engine;

namespace KagemiApp.Networking;

public sealed partial class WebRequest
{
    /// <summary>
    /// The clean-up after a request (dropping unused assets and collecting memory) runs at most this
    /// often, in real milliseconds. Every request owes it; a full collection after each reply would
    /// stall the catalog sync, whose requests follow one another, so the debts of a burst are paid at
    /// the end of a frame, once. Real time, since frame time may run ahead of it (a fixed-step clock).
    /// </summary>
    internal const long CleanUpIntervalMs = 1000;

    // One client for the whole process, so connections are reused. TLS certificates are checked as
    // .NET checks them; no validation callback exists here. The server knows the device by its
    // headers, so nothing it sets as a cookie is sent back, and no header is added beyond ours.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<Pending> running = new();
    private bool cleanUpOwed;
    private long? lastCleanUp;

    /// <summary>The clock of the requests' time limit; tests put a manual one in place.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    private enum ReplyBody { Text, Bytes, Texture }

    private sealed record Pending(HttpRequestMessage? Request, string? Refusal, ReplyBody Kind, Action<WebResponse>? Callback, DownloadProgress? Progress);

    private static void Send(HttpMethod method, string uri, byte[]? body, string? contentType, ReplyBody kind, Action<WebResponse>? callback, DownloadProgress? progress = null)
    {
        var host = Host();
        var runtime = Runtime.Current;
        // Read per request, so a changed setting or identity applies from the next request on.
        var limit = TimeSpan.FromSeconds(AppSettings.Current.RequestTimeoutSeconds);
        Pending pending;
        try
        {
            pending = new Pending(Build(method, uri, body, contentType), null, kind, callback, progress);
        }
        catch (ArgumentException e)
        {
            pending = new Pending(null, e.Message, kind, callback, progress);
        }
        host.running.Add(pending);
        _ = RunAsync(host, runtime, pending, limit);
    }

    private static HttpRequestMessage Build(HttpMethod method, string uri, byte[]? body, string? contentType)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{uri}\" is not an absolute http or https address; requests go to a server's full address.", nameof(uri));
        var request = new HttpRequestMessage(method, address) { Version = HttpVersion.Version11 };
        // .NET writes a request's content headers after its other headers; the order is set here as
        // the headers are meant, and HTTP gives no meaning to the order of differently named fields.
        if (contentType != null)
        {
            request.Content = new ByteArrayContent(body ?? []);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        request.Headers.TryAddWithoutValidation("AUTHORIZATION", BasicAuthorization);
        request.Headers.TryAddWithoutValidation("Device-Code", DeviceCode);
        request.Headers.TryAddWithoutValidation("Platform", Platform);
        request.Headers.TryAddWithoutValidation("App-Version", AppVersion);
        return request;
    }

    // Runs on the UI thread up to the send, then on the thread pool; the response goes back to the UI thread.
    private static async Task RunAsync(WebRequest host, Runtime runtime, Pending pending, TimeSpan limit)
    {
        var response = pending.Request == null
            ? Failed(new WebResponse(), pending.Kind, pending.Refusal)
            : await TransferAsync(pending.Request, pending.Kind, limit, pending.Progress).ConfigureAwait(false);
        runtime.Post(() => host.Complete(pending, response));
    }

    private static async Task<WebResponse> TransferAsync(HttpRequestMessage request, ReplyBody kind, TimeSpan limit, DownloadProgress? progress)
    {
        var response = new WebResponse();
        using var timeout = new CancellationTokenSource(limit, Clock);
        try
        {
            using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            response.responseCode = (long)reply.StatusCode;
            if (response.responseCode >= 400)
            {
                response.result = TransferResult.ProtocolError;
                response.error = $"HTTP/{reply.Version} {(int)reply.StatusCode} {reply.ReasonPhrase}";
            }
            else response.result = TransferResult.Success;
            response.minVersion = HeaderOf(reply, "Min-Version");
            response.nowVersion = HeaderOf(reply, "Now-Version");
            var bytes = progress == null
                ? await reply.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false)
                : await progress.ReadAsync(reply.Content, timeout.Token).ConfigureAwait(false);
            Fill(response, kind, bytes);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Failed(response, kind, string.Format(CultureInfo.InvariantCulture,
                "Request timeout: no complete reply within {0} s.", limit.TotalSeconds));
        }
        // Whatever goes wrong on the way, the caller hears of it through the response, never as an exception.
        catch (Exception e)
        {
            Failed(response, kind, e.Message);
        }
        return response;
    }

    private static string? HeaderOf(HttpResponseMessage reply, string name) =>
        reply.Headers.TryGetValues(name, out var values) || reply.Content.Headers.TryGetValues(name, out values)
            ? string.Join(", ", values)
            : null;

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

    private static WebResponse Failed(WebResponse response, ReplyBody kind, string? error)
    {
        response.result = TransferResult.ConnectionError;
        response.error = error;
        response.text = kind == ReplyBody.Text ? "" : null;
        response.data = kind == ReplyBody.Bytes ? [] : null;
        response.content = null;
        return response;
    }

    private void Complete(Pending pending, WebResponse response)
    {
        running.Remove(pending);
        cleanUpOwed = true;
        try
        {
            pending.Callback?.Invoke(response);
        }
        finally
        {
            pending.Request?.Dispose();
        }
    }

    protected override void OnLateUpdate()
    {
        var now = Environment.TickCount64;
        if (!cleanUpOwed || now - lastCleanUp < CleanUpIntervalMs) return;
        cleanUpOwed = false;
        lastCleanUp = now;
        Kagemi.Engine.Platform.UnloadUnusedAssets();
    }
}
