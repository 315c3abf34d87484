/*
 * Checks what an operator sees from outside. The health test talks to a server inside the test
 * process, while the log and stop tests start a separate process through ServerProcess, because
 * they need its output lines and its exit code. Those two keep the database in a temporary folder
 * that is deleted at the end, even when an assertion fails.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KagemiServer.Tests;

/// <summary>The server as an operator runs it behind a load balancer: health questions, request logs, a stop that finishes its work.</summary>
public class OperationTests
{
    [Fact]
    public async Task Health_and_readiness_answer_the_balancer_without_credentials_even_in_maintenance()
    {
        await using var server = await TestServer.StartAsync(o => o.Maintenance = true);
        using var http = new HttpClient { BaseAddress = server.Running.BaseAddress };

        foreach (var (path, text) in new[] { ("/healthz", "ok"), ("/readyz", "ready") })
        {
            using var reply = await http.GetAsync(path);
            Assert.Equal((HttpStatusCode.OK, text + "\n"), (reply.StatusCode, await reply.Content.ReadAsStringAsync()));
        }
        // The same client, still without credentials, is turned away from the API. This shows that
        // the two health paths are exempt and that authentication has not simply been switched
        // off.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("/api/master-swords")).StatusCode);
    }

    [Fact]
    public async Task Each_request_is_logged_once_with_method_path_status_and_time_and_no_credentials()
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-log-").FullName;
        try
        {
            using var server = await ServerProcess.StartAsync(Path.Combine(folder, "kagemi.db"));
            using var device = new Device(server.Address, Guid.NewGuid().ToString());
            (await device.Post("/api/users")).ShouldSucceed();

            // The reply can arrive before the log line has been written, so the test waits for the
            // line and does not look just once.
            var logged = await server.WaitForLineAsync(l => l.Contains("/api/users"));

            Assert.NotNull(logged);
            Assert.Matches("Method: POST .*Path: /api/users StatusCode: 200 Duration: [0-9.]+", logged);
            Assert.DoesNotContain("Basic", logged);
            Assert.DoesNotContain(device.DeviceCode, logged);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public async Task A_stop_finishes_the_request_under_way_before_the_process_ends()
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-stop-").FullName;
        try
        {
            using var server = await ServerProcess.StartAsync(Path.Combine(folder, "kagemi.db"));
            using var device = await new Device(server.Address, Guid.NewGuid().ToString()).SignUpAsync();
            // Encoded first because Content-Length counts bytes: the three characters of the
            // nickname take nine bytes in UTF-8.
            var body = Encoding.UTF8.GetBytes("""{"birthday":"19800101","language":1,"nickname":"閉館前"}""");
            // A raw socket lets the test send the head and hold back the body, which keeps the
            // request open for as long as it needs.
            using var client = new TcpClient();
            await client.ConnectAsync(server.Address.Host, server.Address.Port);
            var stream = client.GetStream();
            var credentials = Convert.ToBase64String(Encoding.UTF8.GetBytes(TestServer.User + ":" + TestServer.Password));
            // The head only: the server answers "100 Continue" once the endpoint reads the body, so the request is then under way.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"PUT /api/users/{device.UserCode} HTTP/1.1\r\nHost: {server.Address.Authority}\r\nAuthorization: Basic {credentials}\r\nDevice-Code: {device.DeviceCode}\r\n" +
                $"Platform: 2\r\nApp-Version: 1.0.0\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nExpect: 100-continue\r\nConnection: close\r\n\r\n"));
            var reader = new StreamReader(stream, Encoding.ASCII);
            Assert.StartsWith("HTTP/1.1 100", await reader.ReadLineAsync());
            // The empty line ends the interim 100 answer. Reading it here makes the later text
            // begin with the final status line.
            Assert.Equal("", await reader.ReadLineAsync());

            server.Terminate();
            // The body may go out only after the stop has been announced. Sent earlier, the
            // request could finish before the stop began, and the test would prove nothing.
            Assert.NotNull(await server.WaitForLineAsync(l => l.StartsWith("KagemiServer stopping", StringComparison.Ordinal)));
            await stream.WriteAsync(body);
            // Reading to the end returns because the request asked for "Connection: close"; on a
            // kept-alive connection it would wait for more.
            var reply = await reader.ReadToEndAsync();
            Assert.StartsWith("HTTP/1.1 200", reply);
            Assert.Contains("\"result_status\":0", reply);
            Assert.Equal(0, await server.ExitCodeAsync());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
