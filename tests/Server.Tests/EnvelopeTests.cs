/*
 * Checks what the server's replies have in common whatever the address: version headers, the
 * maintenance answer, and the envelope for unknown addresses. Most tests start a server with
 * chosen options and read the Reply of a Device. The maintenance command test instead runs two
 * servers on one database and flips the switch from a separate process, polling through
 * StatusOnceSettledAsync because each server notices the change with a delay.
 */
using System.Net;
using KagemiServer.Infrastructure;

namespace KagemiServer.Tests;

public class EnvelopeTests
{
    /// <summary>
    /// Each row is a method, a path and whether to send credentials. The rows mix successes with
    /// refusals, since the headers must be present on both.
    /// </summary>
    public static TheoryData<string, string, bool> EveryKindOfReply => new()
    {
        { "POST", "/api/users", true },
        { "GET", "/api/master-swords", true },      // refused: not signed in
        { "GET", "/api/no-such-thing", true },      // unknown address
        { "POST", "/api/users", false },            // no credentials
        { "GET", "/front/news?category=0", true },
        { "GET", "/front/news?category=9", true },  // refused page
        { "GET", "/media/benefit1_thumb.png", true },
    };

    [Theory]
    [MemberData(nameof(EveryKindOfReply))]
    public async Task Every_reply_carries_the_version_headers_from_the_settings_and_nosniff(string method, string path, bool withCredentials)
    {
        // The two versions differ from each other and from the 1.0.0 that Device sends, so swapped
        // or echoed values would fail.
        await using var server = await TestServer.StartAsync(o => { o.MinVersion = "1.2.0"; o.NowVersion = "1.3.4"; });
        using var device = server.NewDevice();

        // Null authorization leaves the header out altogether. The reply's status is not checked,
        // as several rows are meant to be refused.
        var reply = await device.Send(new HttpMethod(method), path, method == "POST" ? new { } : null, withCredentials ? "default" : null);

        Assert.Equal("1.2.0", reply.Header("Min-Version"));
        Assert.Equal("1.3.4", reply.Header("Now-Version"));
        Assert.Equal("nosniff", reply.Header("X-Content-Type-Options"));
    }

    [Fact]
    public async Task The_maintenance_switch_answers_104_to_every_api_call_and_leaves_the_pages_up()
    {
        await using var server = await TestServer.StartAsync(o => o.Maintenance = true);
        using var device = server.NewDevice();

        (await device.Post("/api/users")).ShouldFail(104, HttpStatusCode.ServiceUnavailable);
        (await device.Get("/api/master-swords")).ShouldFail(104, HttpStatusCode.ServiceUnavailable);
        Assert.Equal(HttpStatusCode.OK, (await device.Get("/front/news?category=3")).Http);
        // The refused sign-up above must have been stopped before it stored a user.
        Assert.Equal(0, await server.CountAsync("users"));
    }

    [Fact]
    public async Task The_maintenance_command_switches_every_server_on_the_database_at_once()
    {
        await using var first = await TestServer.StartAsync();
        // Runs beside the first server on the same database, so the command below has to reach
        // both.
        await using var second = await first.StartBesideAsync();
        using var one = first.NewDevice();
        using var other = second.NewDevice();

        // The order matters: "off" proves something only once both servers have been seen
        // answering 104.
        foreach (var (command, status) in new[] { ("on", 104), ("off", 0) })
        {
            var (exitCode, output) = await ServerProcess.RunToEndAsync(first.Options.DatabaseFile, first.DatabaseVariables(), "maintenance", command);
            // Passing the output as the message shows what the command printed when it fails.
            Assert.True(exitCode == 0, output);
            // Each process reads the switch again once its last reading is a second old.
            foreach (var device in new[] { one, other })
                Assert.Equal(status, await StatusOnceSettledAsync(device, status));
        }
        // The polling itself posts sign-ups, and each of the two devices ended on a success, so at
        // least two users exist. There may be more from calls made before "on" took effect.
        Assert.True(await first.CountAsync("users") >= 2);
    }

    /// <summary>The status of a call, asked again until it is the one expected or the switch's freshness has passed twice.</summary>
    private static async Task<int> StatusOnceSettledAsync(Device device, int expected)
    {
        // With a FreshFor of one second the deadline is three seconds away: two readings and one
        // second to spare.
        var until = DateTime.UtcNow + 2 * MaintenanceSwitch.FreshFor + TimeSpan.FromSeconds(1);
        while (true)
        {
            var status = (await device.Post("/api/users")).Status;
            // On a timeout the last status is returned rather than thrown, so the caller's
            // Assert.Equal reports the expected and the actual value.
            if (status == expected || DateTime.UtcNow > until) return status;
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task An_unknown_api_address_answers_an_envelope_that_names_the_nearest_one()
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        // The address is one letter short of a real one, so the nearest match is unambiguous.
        var reply = (await device.Get("/api/master-sword")).ShouldFail(100, HttpStatusCode.NotFound);

        Assert.Contains("/api/master-swords", reply.Message);
        // The empty user code the app sends without a stored one names no user: "/api/users/" only creates accounts.
        (await device.Put("/api/users/", new { birthday = "19800101", language = 1, nickname = "a" })).ShouldFail(100, HttpStatusCode.MethodNotAllowed);
    }
}
