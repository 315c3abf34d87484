/*
 * Listens on a free loopback port and relays HTTP requests to Target, keeping a list of the calls
 * for tests to compare. The constructor starts an accept loop that hands each request to a task of
 * its own, and that task records the call, asks Fault what to do and then forwards, spoils or
 * refuses it. Target has to be set before the first request that is to be forwarded. The list is
 * shared between those tasks and the test's thread and is touched only under the gate. Dispose
 * closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace KagemiApp.Tests.Flows;

/// <summary>
/// A loopback proxy in front of the server inside the app: it passes every request on, records
/// "METHOD /path" in the order they came, and can spoil the reply of a chosen request.
/// </summary>
internal sealed class RecordingProxy : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Redirects are handed back to the app as they are, so that the app follows them itself and
    /// its own requests are recorded.
    /// </summary>
    private readonly HttpClient client = new(new HttpClientHandler { AllowAutoRedirect = false });
    private readonly List<string> calls = new();
    private readonly object gate = new();

    public RecordingProxy()
    {
        // HttpListener needs a definite port, so a socket bound to port 0 lets the system pick a
        // free one. The probe must be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        // Not awaited: the loop runs beside the test until the listener closes.
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Has no trailing slash because paths are appended to it; the listener's prefix gets the slash
    /// it requires.
    /// </summary>
    public string BaseUrl { get; }

    /// <summary>Where the requests go: the running server's origin.</summary>
    public string? Target { get; set; }

    /// <summary>Picks the fault for a request by its "METHOD /path"; none passes the reply on.</summary>
    public Func<string, ProxyFault> Fault { get; set; } = _ => ProxyFault.None;

    public IReadOnlyList<string> Calls
    {
        get
        {
            // A copy, so the caller can go through it while requests are still being added.
            lock (gate) return calls.ToArray();
        }
    }

    /// <summary>The recorded calls to the API and the catalog (bundle downloads left out).</summary>
    public IReadOnlyList<string> ApiCalls => Calls.Where(c => c.Contains("/api/") || c.EndsWith(".json", StringComparison.Ordinal)).ToArray();

    private async Task AcceptAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a slow reply does not keep the next request from being accepted.
            _ = Task.Run(() => ServeAsync(ctx));
        }
    }

    private async Task ServeAsync(HttpListenerContext ctx)
    {
        var call = ctx.Request.HttpMethod + " " + ctx.Request.Url!.AbsolutePath;
        // Recorded before the fault is applied, so a dropped request is listed too. The path
        // carries no query string.
        lock (gate) calls.Add(call);
        var fault = Fault(call);
        try
        {
            // Answered here without contacting the server, so the request has no effect on the
            // server's data.
            if (fault == ProxyFault.Drop)
            {
                ctx.Response.StatusCode = 503;
                ctx.Response.ContentLength64 = 0;
                ctx.Response.Close();
                return;
            }
            using var forward = new HttpRequestMessage(new HttpMethod(ctx.Request.HttpMethod), Target + ctx.Request.Url.PathAndQuery);
            var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            // A POST or PUT gets content even when its body is empty, because the Content-Type
            // header can only be attached to content.
            if (body.Length > 0 || ctx.Request.HttpMethod is "POST" or "PUT")
            {
                forward.Content = new ByteArrayContent(body.ToArray());
                if (ctx.Request.ContentType != null) forward.Content.Headers.TryAddWithoutValidation("Content-Type", ctx.Request.ContentType);
            }
            // Host, Content-Length and Connection belong to a single connection and are set anew
            // by the client; Content-Type has already gone to the content.
            foreach (var name in ctx.Request.Headers.AllKeys.OfType<string>())
                if (name is not ("Host" or "Content-Length" or "Content-Type" or "Connection"))
                    forward.Headers.TryAddWithoutValidation(name, ctx.Request.Headers[name]);

            using var reply = await client.SendAsync(forward);
            var bytes = await reply.Content.ReadAsByteArrayAsync();
            ctx.Response.StatusCode = (int)reply.StatusCode;
            // HttpClient keeps general and content headers apart, so both sets are joined. The
            // body is sent whole from memory, so the old length and transfer encoding no longer
            // apply.
            foreach (var h in reply.Headers.Concat(reply.Content.Headers))
                if (h.Key is not ("Transfer-Encoding" or "Content-Length" or "Connection"))
                    ctx.Response.Headers[h.Key] = string.Join(",", h.Value);
            // The server has already carried out the request; only the body is replaced, while the
            // status code and headers stay the server's.
            if (fault == ProxyFault.Refuse) bytes = "{\"result_status\":999,\"result\":null}"u8.ToArray();
            if (fault is ProxyFault.OldApp or ProxyFault.NewerApp)
            {
                // With 99.0.0 the app falls below the minimum. With 0.0.1 it passes the minimum
                // but is newer than the version reported as current.
                ctx.Response.Headers["Min-Version"] = fault == ProxyFault.OldApp ? "99.0.0" : "0.0.1";
                ctx.Response.Headers["Now-Version"] = fault == ProxyFault.OldApp ? "99.0.0" : "0.0.1";
            }
            // Set only now, because Refuse may have replaced the bytes, and before the first
            // write, which sends the headers.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpRequestException or HttpListenerException or IOException or ObjectDisposedException)
        {
            // Breaking the connection gives the app a transport error instead of a request that
            // never ends.
            ctx.Response.Abort();
        }
    }

    public void Dispose()
    {
        listener.Close();
        client.Dispose();
    }
}
