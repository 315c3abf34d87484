/*
 * Keeps a set of request loops running against a server from construction until disposal. Each
 * loop has its own HTTP client tied to one source address, and repeats a token request followed by
 * a confirm. The loops share only the cancellation source and the counter, which callers may read
 * while the flood runs.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace KagemiServer.Bench;

/// <summary>
/// Linkage confirms with unknown user codes, as fast as they are answered, from many loopback
/// addresses and made-up device codes: the work a guesser can push onto the password hashing.
/// </summary>
internal sealed class ConfirmFlood : IAsyncDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task[] loops;
    private long confirms;

    public ConfirmFlood(Uri server, ServerOptions options, int loopsCount) =>
        loops = Enumerable.Range(0, loopsCount).Select(i => Task.Run(() => LoopAsync(server, options, IPAddress.Parse($"127.0.1.{i + 1}")))).ToArray();

    public long Confirms => Interlocked.Read(ref confirms);

    private async Task LoopAsync(Uri server, ServerOptions options, IPAddress from)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // Binding before connecting fixes the source address the server sees; port 0
                // leaves the port to the system.
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = server };
        while (!stop.IsCancellationRequested)
        {
            var device = SignedInDevice.Anonymous(options);
            try
            {
                await device.SendAsync(http, "/api/otid", new { }, stop.Token);
                await device.SendAsync(http, "/api/user-data-linkage/confirm",
                    new { user_code = "0000000000000000", data_linkage_password = "0000000000000000" }, stop.Token);
                // Reached only when both calls returned, so a round cut short by cancellation is
                // not counted.
                Interlocked.Increment(ref confirms);
            }
            catch (OperationCanceledException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        // A loop that ended with anything but a cancellation rethrows its exception here.
        await Task.WhenAll(loops);
    }
}
