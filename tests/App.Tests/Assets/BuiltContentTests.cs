using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Assets;

/// <summary>
/// The content the builder made (the set-up writes it to artifacts/content), served by the server
/// inside the app and read by the loader as the sign-in does: catalog first, then typed loads.
/// </summary>
public class BuiltContentTests
{
    [Fact]
    public void The_embedded_server_serves_the_built_content_and_the_loader_reads_every_kind()
    {
        using var served = new ServedApp();
        var host = served.Host;
        served.SignIn();    // the sign-in reaches the server before it asks for the catalog

        var loaded = served.Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done), "the content catalog");
        Assert.True(loaded, "the catalog did not load: build the content first (bash scripts/setup.sh)");
        Assert.Null(host.ReadMessageBox());

        var picture = served.Await<Texture?>(done => AssetLoader.Load("1001/App/catalog", done), "a catalog picture");
        Assert.NotNull(picture);
        Assert.True(picture!.Width > 0 && picture.Height > 0);

        var layout = served.Await<TextAsset?>(done => AssetLoader.Load("Home/0/layout", done), "the home layout");
        Assert.Contains("backgroundPosition", layout!.Text);

        var voice = served.Await<AudioClip?>(done => AssetLoader.Load("1001/Navi/i18n/ja/voice_01", done), "a narration");
        Assert.True(voice!.Length > 0.2f, "the narration is too short to be speech");

        var model = served.Await<GameObject?>(done => AssetLoader.Load("1001/Model/model", done), "the sword model");
        var renderer = model!.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotNull(renderer);
        Assert.True(renderer!.Mesh!.Indices.Length > 300, "the blade mesh is implausibly small");
        Assert.NotNull(renderer.Material!.BaseColorTexture);
        // The steel's fine grain comes with it: a tile repeated over the blade far finer than the blade's own maps.
        var steel = renderer.Material;
        var (tile, own) = (steel.DetailNormalTexture, steel.BaseColorTexture!);
        Assert.NotNull(tile);
        Assert.True(steel.DetailScale.X * tile!.Width > 10 * own.Width && steel.DetailScale.Y * tile.Height > 10 * own.Height,
            $"the grain tile of {tile.Width} × {tile.Height} repeated {steel.DetailScale} times is not finer than the {own.Width} × {own.Height} maps");
        Assert.InRange(steel.DetailStrength, 0.05f, 1f);

        // Everything of that bundle is in the cache now.
        Assert.Equal(0L, served.Await<long>(done => AssetLoader.DownloadSize("1001/App/info", done), "the download size"));
    }
}
