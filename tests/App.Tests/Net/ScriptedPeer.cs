using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KagemiApp.Tests.Net;

/// <summary>
/// A small HTTP/1.1 server on loopback for the client's tests. It answers the requests it was told
/// to expect, in that order, with canned replies, and records every request as it came off the wire.
/// A request it was not told to expect is answered 500 and fails the test when the peer is disposed.
/// </summary>
internal sealed class ScriptedPeer : IDisposable
{
    private const int HeadLimit = 64 * 1024;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly object gate = new();
    private readonly Queue<(string Method, string Target, CannedReply Reply)> expected = new();
    private readonly List<ReceivedRequest> received = new();
    private readonly List<string> surprises = new();
    private readonly List<TcpClient> held = new();

    /// <param name="any">
    /// Listens on every interface and is addressed as 0.0.0.0, which Linux connects to this computer
    /// though it is no loopback address: the peer then stands for a server elsewhere.
    /// </param>
    public ScriptedPeer(bool any = false)
    {
        listener = new TcpListener(any ? IPAddress.Any : IPAddress.Loopback, 0);
        listener.Start();
        BaseUrl = $"http://{(any ? "0.0.0.0" : "127.0.0.1")}:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Scheme, host and port, no trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The requests that came, in order.</summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (gate) return received.ToArray();
        }
    }

    /// <summary>The next request must be <paramref name="method"/> <paramref name="target"/> (path and query); it gets <paramref name="reply"/>.</summary>
    public ScriptedPeer Expect(string method, string target, CannedReply reply)
    {
        lock (gate) expected.Enqueue((method, target, reply));
        return this;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        lock (gate)
        {
            foreach (var c in held) c.Dispose();
            if (surprises.Count > 0)
                throw new Xunit.Sdk.XunitException("The scripted peer got requests it was not told to expect:\n" + string.Join("\n", surprises));
        }
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var keep = false;
        try
        {
            var stream = client.GetStream();
            var request = await ReadAsync(stream);
            if (request == null) return;
            CannedReply reply;
            lock (gate)
            {
                received.Add(request);
                if (expected.TryPeek(out var next) && next.Method == request.Method && next.Target == request.Target)
                {
                    expected.Dequeue();
                    reply = next.Reply;
                }
                else
                {
                    surprises.Add($"{request.Method} {request.Target}" + (expected.Count > 0 ? $" (expected {next.Method} {next.Target})" : " (nothing more was expected)"));
                    reply = CannedReply.Text(500, "unexpected request");
                }
                if (reply.Hold)
                {
                    held.Add(client);
                    keep = true;
                    return;
                }
            }
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {((HttpStatusCode)reply.Status)}\r\n");
            foreach (var (name, value) in reply.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
            if (!reply.Unsized) head.Append("Content-Length: ").Append(reply.Drip?.Length ?? reply.Body.Length).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()), stopping.Token);
            if (reply.Drip is { } drip) await drip.WriteAsync(stream, stopping.Token);
            else await stream.WriteAsync(reply.Body, stopping.Token);
            await stream.FlushAsync(stopping.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            if (!keep) client.Dispose();
        }
    }

    private async Task<ReceivedRequest?> ReadAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (buffer.Count > HeadLimit || await stream.ReadAsync(one, stopping.Token) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.UTF8.GetString(buffer.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(l => l.Length > 0)
            .Select(l => (Name: l[..l.IndexOf(':')], Value: l[(l.IndexOf(':') + 1)..].Trim()))
            .ToList();
        var length = headers.Where(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value)).FirstOrDefault();
        var body = new byte[length];
        for (var read = 0; read < length;)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), stopping.Token);
            if (n == 0) return null;
            read += n;
        }
        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
