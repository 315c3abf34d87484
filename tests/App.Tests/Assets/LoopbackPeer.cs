using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace KagemiApp.Tests.Assets;

/// <summary>
/// A scriptable HTTP server on the loopback interface. It answers only the paths a test has
/// scripted, records every request, and a request for anything else fails the test when the
/// peer is disposed. A scripted path can be held, so that its reply (or the rest of its body,
/// after a first part) waits until released, as a slow link would keep it.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Reply> replies = new();
    private readonly ConcurrentQueue<string> unexpected = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public string BaseUrl { get; }
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    private sealed record Reply(int Status, byte[] Body, string ContentType, TaskCompletionSource? Gate, int SentBeforeGate = 0, bool AnnounceLength = true);

    public sealed record RecordedRequest(string Method, string Path, string? Authorization);

    public LoopbackPeer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream") =>
        replies[path] = new Reply(200, body, contentType, null);

    public void Fail(string path, int status) => replies[path] = new Reply(status, [], "text/plain", null);

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/> only once the returned gate is opened.</summary>
    public TaskCompletionSource Hold(string path, byte[] body) => HoldAfter(path, body, 0);

    /// <summary>
    /// Serves <paramref name="body"/> at <paramref name="path"/>: its first <paramref name="sentFirst"/>
    /// bytes at once, the rest only once the returned gate is opened. The whole length is announced
    /// unless <paramref name="announceLength"/> is false, which sends the body in chunks.
    /// </summary>
    public TaskCompletionSource HoldAfter(string path, byte[] body, int sentFirst, bool announceLength = true)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        replies[path] = new Reply(200, body, "application/octet-stream", gate, sentFirst, announceLength);
        return gate;
    }

    public int CountOf(string path) => Requests.Count(r => r.Path == path);

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        Requests.Enqueue(new RecordedRequest(ctx.Request.HttpMethod, path, ctx.Request.Headers["AUTHORIZATION"]));
        try
        {
            if (!replies.TryGetValue(path, out var reply))
            {
                unexpected.Enqueue($"{ctx.Request.HttpMethod} {path}");
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
                return;
            }
            if (reply.Gate != null && reply.SentBeforeGate == 0) await reply.Gate.Task.WaitAsync(stop.Token);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.ContentType;
            if (reply.AnnounceLength) ctx.Response.ContentLength64 = reply.Body.Length;
            else ctx.Response.SendChunked = true;
            var first = Math.Min(reply.SentBeforeGate, reply.Body.Length);
            if (first > 0)
            {
                await ctx.Response.OutputStream.WriteAsync(reply.Body.AsMemory(0, first));
                await ctx.Response.OutputStream.FlushAsync();
                await reply.Gate!.Task.WaitAsync(stop.Token);
            }
            await ctx.Response.OutputStream.WriteAsync(reply.Body.AsMemory(first));
            ctx.Response.Close();
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (HttpListenerException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        if (!unexpected.IsEmpty)
            throw new InvalidOperationException("The peer was asked for what no test scripted: " + string.Join(", ", unexpected));
    }
}
