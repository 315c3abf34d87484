/*
 * Covers the sword catalog, the user's own swords, the favourite and the bonus earned by finishing
 * a tour, each on a fresh server with a newly signed-up device. Two kinds of id run through it:
 * master ids name a sword in the catalog, and user sword ids name one user's entry for it. The
 * favourite call takes a user sword id, while the catalog details and the tour logs take a master
 * id. The expected counts and ids come from the data a new server starts with, so changing that
 * data means changing these tests.
 */
using System.Net;

namespace KagemiServer.Tests;

public class SwordTests
{
    [Fact]
    public async Task The_catalog_its_details_and_the_users_swords_fit_together()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();

        var catalog = (await device.Get("/api/master-swords")).ShouldSucceed().Result.Items("master_swords");
        Assert.Equal(4, catalog.Length);
        Assert.Equal(["id", "asset_id", "order_number", "name", "furigana"], catalog[0].Keys());
        // Sorting by order_number must leave the sequence of ids as it came, which proves that the
        // server already returns the catalog in that order.
        Assert.Equal(catalog.OrderBy(s => s.Long("order_number")).Select(s => s.Long("id")), catalog.Select(s => s.Long("id")));

        var owned = (await device.Get("/api/user-swords")).ShouldSucceed().Result.Items("user_swords");
        Assert.Equal(["id", "master_sword_id"], owned[0].Keys());
        // Follows every catalog entry to its detail, so that the three replies are checked against
        // each other and not just one by one.
        foreach (var sword in catalog)
        {
            var detail = (await device.Get($"/api/master-swords/{sword.Long("id")}")).ShouldSucceed().Result;
            Assert.Equal(
                ["id", "asset_id", "order_number", "name", "furigana", "user_sword_id", "collection_location_name", "collection_location_url",
                 "specified_information", "age", "legal_amount", "exhibition_period", "commentary", "started_at", "ended_at"],
                detail.Keys());
            Assert.Equal(sword.Text("name"), detail.Text("name"));
            // Single throws on no match and on several, so a new user must own each catalog sword
            // exactly once, and the detail must point to that same entry.
            Assert.Equal(owned.Single(o => o.Long("master_sword_id") == sword.Long("id")).Long("id"), detail.Long("user_sword_id"));
            // Only asks that the date can be parsed; the text itself becomes the failure message.
            Assert.True(DateTime.TryParse(detail.Text("started_at"), out _), detail.Text("started_at"));
        }

        // The refusal has to list the ids that do exist, here all four of the catalog.
        var missing = (await device.Get("/api/master-swords/99")).ShouldFail(100, HttpStatusCode.NotFound);
        Assert.Contains("1, 2, 3, 4", missing.Message);
    }

    [Fact]
    public async Task The_favourite_call_chooses_a_sword_switches_to_another_and_clears_the_choice_when_sent_again()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        var owned = (await device.Get("/api/user-swords")).Result.Items("user_swords");
        // Two different entries, so that the switch below can be told from a repeated call. Both
        // are user sword ids, which the favourite address expects.
        var (first, second) = (owned[0], owned[2]);

        (await device.Put($"/api/user-swords/{first.Long("id")}/favored")).ShouldSucceed();
        var me = (await device.Get("/api/users/me")).ShouldSucceed().Result.GetProperty("user_sword");
        Assert.Equal(["id", "master_sword"], me.Keys());
        Assert.Equal(first.Long("id"), me.Long("id"));
        Assert.Equal(first.Long("master_sword_id"), me.GetProperty("master_sword").Long("id"));
        // The nested catalog sword points back to the user's entry, so both directions of the link
        // are checked.
        Assert.Equal(first.Long("id"), me.GetProperty("master_sword").Long("user_sword_id"));

        (await device.Put($"/api/user-swords/{second.Long("id")}/favored")).ShouldSucceed();
        me = (await device.Get("/api/users/me")).Result.GetProperty("user_sword");
        // One favourite at a time: choosing the second replaces the first without clearing it
        // beforehand.
        Assert.Equal(second.Long("master_sword_id"), me.GetProperty("master_sword").Long("id"));

        (await device.Put($"/api/user-swords/{second.Long("id")}/favored")).ShouldSucceed();
        // The same call for the sword already chosen undoes the choice. The key is then absent
        // altogether, not null, hence TryGetProperty.
        Assert.False((await device.Get("/api/users/me")).Result.TryGetProperty("user_sword", out _));

        (await device.Put("/api/user-swords/0/favored")).ShouldFail(100, HttpStatusCode.NotFound);
    }

    [Fact]
    public async Task Reaching_the_last_step_of_a_tour_puts_the_swords_bonus_into_the_vault_once()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        var vault = (await device.Get("/api/user-purchase-benefits")).ShouldSucceed().Result.Items("user_purchase_benefits");
        // A new account already holds one item, and later counts start from it. Assert.Single also
        // returns that item.
        var welcome = Assert.Single(vault);
        Assert.Equal(["id", "master_purchase_benefit"], welcome.Keys());
        var item = welcome.GetProperty("master_purchase_benefit");
        Assert.Equal(["id", "name", "detail", "thumbnail_url", "content_url", "content_type"], item.Keys());
        // Fetches the thumbnail at the address the server gave, so the link is proved to work and
        // not merely to be present.
        var thumbnail = await device.GetBytes(item.Text("thumbnail_url"));
        Assert.Equal("image/png", thumbnail.Response.Content.Headers.ContentType?.MediaType);

        // Sword 1's tour ends at node 12 and grants item 2.
        var log = (await device.Post("/api/user-navigation-mode-logs", new { master_sword_id = 1 })).ShouldSucceed().Result;
        Assert.Equal(["message", "id", "master_sword_id", "step"], log.Keys());
        var logId = log.Long("id");
        // Step 5 lies before the end of the tour, so progress is saved and echoed but the vault
        // still holds a single item.
        var step = (await device.Put($"/api/user-navigation-mode-logs/{logId}", new { step = 5 })).ShouldSucceed().Result;
        Assert.Equal((logId, 1L, 5L), (step.Long("id"), step.Long("master_sword_id"), step.Long("step")));
        Assert.Single((await device.Get("/api/user-purchase-benefits")).Result.Items("user_purchase_benefits"));

        (await device.Put($"/api/user-navigation-mode-logs/{logId}", new { step = 12 })).ShouldSucceed();
        // Starts a second log for the same sword and takes it to the end as well, which is the
        // case where a bonus could be granted twice.
        var again = (await device.Post("/api/user-navigation-mode-logs", new { master_sword_id = 1 })).Result.Long("id");
        (await device.Put($"/api/user-navigation-mode-logs/{again}", new { step = 12 })).ShouldSucceed();

        vault = (await device.Get("/api/user-purchase-benefits")).Result.Items("user_purchase_benefits");
        // Two finished tours leave the welcome item 1 and a single item 2. A second grant would
        // make the list 1, 2, 2.
        Assert.Equal([1L, 2L], vault.Select(v => v.GetProperty("master_purchase_benefit").Long("id")));
        (await device.Post("/api/user-navigation-mode-logs", new { master_sword_id = 77 })).ShouldFail(100, HttpStatusCode.NotFound);
    }
}
