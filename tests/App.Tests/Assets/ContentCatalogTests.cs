/*
 * Feeds ContentCatalog.Parse small JSON catalogs built from one template, without a server or a
 * cache folder. One test reads a valid catalog and checks the resolved bundle address, the hash,
 * the asset kind and the exact lookup. The theory spoils one field per row and expects an
 * InvalidDataException whose message names the broken rule.
 */
namespace KagemiApp.Tests.Assets;

/// <summary>What the catalog accepts: nothing in it may reach outside the cache or the catalog's server.</summary>
public class ContentCatalogTests
{
    private static readonly Uri Location = new("http://127.0.0.1:5080/asset-bundle/Android/catalog_1.0.0.json");
    /// <summary>
    /// 64 hex digits, the last six in upper case, which is what lets the test see Parse turn the
    /// hash to lower case.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789ABCDEF";

    /// <summary>
    /// The asset refers to its bundle by the same name argument, so a bad name cannot be mistaken
    /// for a reference to a missing bundle. The arguments go into the JSON unescaped and must hold
    /// no quotes or backslashes.
    /// </summary>
    private static string Catalog(string name, string file, string type = "text") =>
        $$"""{"version":"1.0.0","bundles":[{"name":"{{name}}","file":"{{file}}","size":32,"sha256":"{{Hash}}"}],"assets":[{"address":"Home/0/layout","bundle":"{{name}}","entry":"home/layout.json","type":"{{type}}"}]}""";

    [Fact]
    public void Bundle_files_resolve_beside_the_catalog_and_hashes_compare_in_lower_case()
    {
        var c = ContentCatalog.Parse(System.Text.Encoding.UTF8.GetBytes(Catalog("home", "bundles/home.bundle")), Location);

        var bundle = c.FindBundle("home")!;
        Assert.Equal("http://127.0.0.1:5080/asset-bundle/Android/bundles/home.bundle", c.BundleUri(bundle).AbsoluteUri);
        Assert.Equal(Hash.ToLowerInvariant(), bundle.Sha256);
        Assert.Equal(AssetKind.Text, c.FindAsset("Home/0/layout")!.Kind);
        Assert.Null(c.FindAsset("home/0/layout"));    // addresses compare exactly
    }

    [Theory]
    [InlineData("../save", "bundles/x.bundle", "text", "bundle names are letters")]
    [InlineData("home", "../../api/users", "text", "relative path below the catalog")]
    [InlineData("home", "http://elsewhere.example/x.bundle", "text", "relative path below the catalog")]
    [InlineData("home", "/etc/passwd", "text", "relative path below the catalog")]
    [InlineData("home", "bundles/home.bundle", "movie", "use text, picture")]
    public void Names_and_files_that_would_reach_elsewhere_are_refused(string name, string file, string type, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentCatalog.Parse(System.Text.Encoding.UTF8.GetBytes(Catalog(name, file, type)), Location));
        Assert.Contains(expected, e.Message);
    }
}
