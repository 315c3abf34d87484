/*
 * Starts the server as a process of its own and checks how it takes its listening address and what
 * it prints when that address is taken. One test passes a free port through each standard setting
 * and calls the server there. The other holds a port open and reads the output of the server that
 * fails to bind it. Each uses a temp folder for the database and deletes it at the end.
 */
using System.Net;
using System.Net.Sockets;

namespace KagemiServer.Tests;

/// <summary>The server run alone, configured as an operator of any ASP.NET Core server would.</summary>
public class HostingTests
{
    /// <summary>
    /// Port 0 makes the system choose a free port. The number is read before the listener is
    /// disposed on return, which frees the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// In .NET configuration a double underscore in a variable's name stands for the colon between
    /// sections, so the last row sets the URL of a Kestrel endpoint.
    /// </summary>
    [Theory]
    [InlineData("--urls")]
    [InlineData("ASPNETCORE_URLS")]
    [InlineData("KAGEMI_SERVER_KESTREL__ENDPOINTS__HTTP__URL")]
    public async Task The_standard_address_settings_choose_where_the_server_listens(string how)
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-hosting-").FullName;
        try
        {
            var address = $"http://127.0.0.1:{FreePort()}";
            // A name starting with "--" goes on the command line and other names into the
            // environment, so each case uses exactly one way.
            Dictionary<string, string> environment = how.StartsWith("--") ? [] : new() { [how] = address };
            string[] args = how.StartsWith("--") ? [how, address] : [];

            using var server = await ServerProcess.StartAsync(Path.Combine(folder, "kagemi.db"), environment, args);

            Assert.Equal(new Uri(address), server.Address);
            using var device = new Device(server.Address, Guid.NewGuid().ToString());
            (await device.Post("/api/users")).ShouldSucceed();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public async Task An_address_in_use_is_named_with_the_settings_that_choose_another_and_no_stack_trace()
    {
        // Stays open until the test ends, which keeps the port taken while the server tries to
        // bind it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var folder = Directory.CreateTempSubdirectory("kagemi-hosting-").FullName;
        try
        {
            // Waits for the process to exit, so the server has to give up by itself after the
            // failed bind.
            var (exitCode, error) = await ServerProcess.RunToEndAsync(Path.Combine(folder, "kagemi.db"), [], "--urls", taken);

            Assert.NotEqual(0, exitCode);
            Assert.Contains(taken, error);
            Assert.Contains("already in use", error);
            Assert.Contains("--urls http://127.0.0.1:PORT", error);
            Assert.Contains("KAGEMI_SERVER_ADDRESS", error);
            // Lines of a .NET stack trace start with this text.
            Assert.DoesNotContain("   at ", error);
            Assert.DoesNotContain("Exception", error);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
