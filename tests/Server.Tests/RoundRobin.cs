namespace KagemiServer.Tests;

/// <summary>
/// A load balancer in the client: each request goes to the next server of the list, whichever
/// server's address it was written with (photo addresses name the server that made them).
/// </summary>
internal sealed class RoundRobin(IReadOnlyList<Uri> servers) : DelegatingHandler(new SocketsHttpHandler())
{
    private int next = -1;

    /// <summary>The server each request went to, in order.</summary>
    public List<Uri> Sent { get; } = [];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var server = servers[(int)((uint)Interlocked.Increment(ref next) % servers.Count)];
        request.RequestUri = new UriBuilder(request.RequestUri!) { Scheme = server.Scheme, Host = server.Host, Port = server.Port }.Uri;
        lock (Sent) Sent.Add(server);
        return base.SendAsync(request, cancellationToken);
    }
}
