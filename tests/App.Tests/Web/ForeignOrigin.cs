/*
 * Runs a small HttpListener on a free loopback port and answers requests one at a time on a
 * background task. The constructor picks the port, sets Origin and starts the loop, and Dispose
 * closes the listener, which ends it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KagemiApp.Tests.Web;

/// <summary>
/// A page on another loopback origin than the API server's: it records the headers of every request,
/// serves a page at "/page" and answers "/locked" with a Basic challenge.
/// </summary>
internal sealed class ForeignOrigin : IDisposable
{
    private readonly HttpListener listener = new();
    public ConcurrentQueue<(string Path, Dictionary<string, string> Headers)> Requests { get; } = new();
    public string Origin { get; }

    public ForeignOrigin()
    {
        // Port 0 lets the system choose a free port. The listener's prefix needs the actual
        // number, so it is read from the probe, which must stop before the listener can bind
        // there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Origin = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Origin + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw, so these exceptions are the
            // loop's normal way out.
            try { c = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var headers = c.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => c.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
            // Queued before the response is sent, so whoever has the answer can already find the
            // request here.
            Requests.Enqueue((c.Request.Url!.AbsolutePath, headers));
            if (c.Request.Url.AbsolutePath == "/locked")
            {
                c.Response.StatusCode = 401;
                c.Response.AddHeader("WWW-Authenticate", "Basic realm=\"elsewhere\"");
            }
            else
            {
                // Any path but "/locked" gets this page, not just "/page".
                var body = Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body style=\"background:#224\"><p>よそのページ</p></body></html>");
                c.Response.ContentType = "text/html; charset=utf-8";
                await c.Response.OutputStream.WriteAsync(body);
            }
            c.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
