/*
 * Runs a test server over HTTP and checks how it serves built content: the catalog, the bundles,
 * and the seed behind the master tables. ContentFixture lays out a fresh temp folder, a test
 * starts a server whose ContentDirectory points at it, and a Device fetches paths whose replies
 * are compared with the files on disk. A GUID in each folder name keeps the tests from sharing
 * files, so they need no order among themselves.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace KagemiServer.Tests;

public class ContentTests
{
    /// <summary>A content folder as the builder lays it out, with a made-up catalog, one bundle and a seed of one renamed sword.</summary>
    private static string ContentFixture(bool withSeed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kagemi-content-tests", Guid.NewGuid().ToString("N"));
        var android = Path.Combine(folder, "asset-bundle", "Android");
        Directory.CreateDirectory(Path.Combine(android, "bundles"));
        // Both lists are empty although a bundle is written next, so the tests expect a bundle to
        // be served without a catalog entry for it.
        File.WriteAllText(Path.Combine(android, "catalog_1.0.0.json"), """{"version":"1.0.0","bundles":[],"assets":[]}""");
        // The cast wraps at 256: index 36 gives 252 and index 37 gives 259, stored as 3. The
        // pattern runs through bytes that are not valid UTF-8, so a reply that passed through text
        // would not compare equal.
        File.WriteAllBytes(Path.Combine(android, "bundles", "model_1001.bundle"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        if (withSeed)
        {
            // The seed from the test output folder is reused with only the first sword renamed, so
            // it stays loadable and that one name tells which seed the server took.
            var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json")))!;
            seed["master_swords"]![0]!["name"] = "試しの太刀";
            Directory.CreateDirectory(Path.Combine(folder, "seed"));
            File.WriteAllText(Path.Combine(folder, "seed", "seed.json"), seed.ToJsonString());
        }
        return folder;
    }

    [Fact]
    public async Task The_catalog_and_bundles_are_served_as_built_behind_the_credentials()
    {
        var folder = ContentFixture(withSeed: false);
        await using var server = await TestServer.StartAsync(o => o.ContentDirectory = folder);
        using var device = server.NewDevice();

        var (catalog, catalogBytes) = await device.GetBytes("/asset-bundle/Android/catalog_1.0.0.json");
        Assert.Equal(HttpStatusCode.OK, catalog.StatusCode);
        Assert.Equal("application/json", catalog.Content.Headers.ContentType?.MediaType);
        // Comparing raw bytes rather than parsed JSON makes a reformatted catalog fail.
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "asset-bundle", "Android", "catalog_1.0.0.json")), catalogBytes);

        var (bundle, bundleBytes) = await device.GetBytes("/asset-bundle/Android/bundles/model_1001.bundle");
        Assert.Equal(HttpStatusCode.OK, bundle.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "asset-bundle", "Android", "bundles", "model_1001.bundle")), bundleBytes);

        // A bare HttpClient sends none of the headers Device adds. It asks for the bundle just
        // served with 200, so the 401 comes from the missing identity and not from the path.
        using var stranger = new HttpClient { BaseAddress = server.Running.BaseAddress };
        var refused = await stranger.GetAsync("/asset-bundle/Android/bundles/model_1001.bundle");
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Theory]
    [InlineData("/asset-bundle/Android/bundles/model_9999.bundle", "build the content again")]
    [InlineData("/asset-bundle/Android/bundles/..%2Fcatalog_1.0.0.json", "")]
    [InlineData("/asset-bundle/Android/settings.json", "")]
    public async Task Names_outside_the_catalog_and_bundles_are_not_found(string path, string hint)
    {
        var folder = ContentFixture(withSeed: false);
        await using var server = await TestServer.StartAsync(o => o.ContentDirectory = folder);
        using var device = server.NewDevice();

        var (response, bytes) = await device.GetBytes(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains(hint, System.Text.Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public async Task Without_built_content_the_answer_names_the_build_command()
    {
        // The path is only named here and no folder is created, so the server starts on content
        // that was never built.
        var empty = Path.Combine(Path.GetTempPath(), "kagemi-content-tests", Guid.NewGuid().ToString("N"));
        await using var server = await TestServer.StartAsync(o => o.ContentDirectory = empty);
        using var device = server.NewDevice();

        var (response, bytes) = await device.GetBytes("/asset-bundle/Android/catalog_1.0.0.json");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("src/ContentBuilder", System.Text.Encoding.UTF8.GetString(bytes));
    }

    [Theory]
    [InlineData(true, "試しの太刀")]
    [InlineData(false, "三日月宗近")]
    public async Task With_no_seed_named_the_builders_seed_is_loaded_when_built_else_the_servers_own(bool built, string firstSword)
    {
        // With built false the folder still has a catalog and a bundle but no seed/seed.json, so
        // the missing seed file alone decides the fallback.
        var folder = ContentFixture(withSeed: built);
        await using var server = await TestServer.StartAsync(o =>
        {
            o.ContentDirectory = folder;
            o.SeedFile = "";
            o.BaseDirectory = AppContext.BaseDirectory;
        });
        using var device = await server.NewDevice().SignUpAsync();

        var catalog = (await device.Get("/api/master-swords")).ShouldSucceed().Result.Items("master_swords");
        // Sorting by order_number frees the check from the reply's order. The renamed sword is the
        // first entry in the seed file, so that entry must also keep the lowest order_number.
        Assert.Equal(firstSword, catalog.OrderBy(s => s.Long("order_number")).First().Text("name"));
    }
}
