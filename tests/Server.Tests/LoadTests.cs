/*
 * Runs 100 sign-ups and catalog reads against one test server together, holding the clients at a
 * shared gate, then checks that each owns four swords and that 100 user rows exist.
 */
namespace KagemiServer.Tests;

public class LoadTests
{
    private const int Clients = 100;

    [Fact]
    public async Task A_hundred_clients_sign_in_and_sync_the_catalog_at_once_without_an_error()
    {
        await using var server = await TestServer.StartAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var start = new TaskCompletionSource();

        // ToArray starts the clients here, so they are waiting at the gate before it opens; the
        // query is lazy and would otherwise first run inside WhenAll.
        var clients = Enumerable.Range(0, Clients).Select(async _ =>
        {
            using var device = server.NewDevice();
            await start.Task;
            await device.SignUpAsync();
            (await device.Get("/api/users/me")).ShouldSucceed();
            var swords = (await device.Get("/api/master-swords")).ShouldSucceed().Result.Items("master_swords");
            foreach (var sword in swords)
                (await device.Get($"/api/master-swords/{sword.Long("id")}")).ShouldSucceed();
            return (await device.Get("/api/user-swords")).ShouldSucceed().Result.Items("user_swords").Length;
        }).ToArray();
        start.SetResult();

        var owned = await Task.WhenAll(clients).WaitAsync(deadline.Token);

        Assert.All(owned, count => Assert.Equal(4, count));
        Assert.Equal(Clients, await server.CountAsync("users"));
    }
}
