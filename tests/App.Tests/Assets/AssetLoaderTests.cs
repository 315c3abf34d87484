/*
 * Drives AssetLoader through a ContentRig and checks its answers, its handle list, its progress
 * and the number of requests that reached the loopback peer. A typical test loads the catalog,
 * starts loads that answer by callback, steps frames until the answers are in and then asserts.
 * The loader, its exception handler and the web clock are reached through static members, so a
 * test that replaces the clock puts it back, and the rig is disposed at the end of each test.
 */
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Assets;

/// <summary>The handle table, the catalog and the bundle cache, against a loopback content server.</summary>
public class AssetLoaderTests
{
    [Fact]
    public void Two_loads_of_one_address_in_one_frame_make_one_request_and_both_get_the_same_asset()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        Assert.False(Indicator.Actived);

        TextAsset? first = null, second = null;
        var answers = 0;
        // No frame is stepped between the two calls, so the second meets the first one's handle
        // while it is still pending and has to join it: one handle, one request, two answers.
        AssetLoader.Load<TextAsset>(ContentRig.Text, t => { first = t; answers++; });
        AssetLoader.Load<TextAsset>(ContentRig.Text, t => { second = t; answers++; });
        Assert.True(Indicator.Actived);
        Assert.Equal([ContentRig.Text], AssetLoader.GetHandleList());
        rig.StepUntil(() => answers == 2, "both loads answering");

        Assert.Equal(ContentRig.LightJson, first!.Text);
        Assert.Same(first, second);
        Assert.False(Indicator.Actived, "the one start of the first load was stopped");
        Assert.Equal(1, rig.Peer.CountOf(ContentRig.AppBundlePath));
        Assert.Equal(1f, AssetLoader.PercentComplete());

        // Later loads answer from the handle, the same frame, without asking the server.
        var third = rig.Load<TextAsset>(ContentRig.Text);
        Assert.Same(first, third);
        Assert.Equal(1, rig.Peer.CountOf(ContentRig.AppBundlePath));
        Assert.All(rig.Peer.Requests, r => Assert.StartsWith("Basic ", r.Authorization));
    }

    [Fact]
    public void A_failed_address_answers_none_keeps_its_handle_and_is_not_asked_for_again()
    {
        using var rig = new ContentRig();
        Assert.Null(rig.Load<TextAsset>(ContentRig.Text));    // before the catalog: nothing can load
        // A failed load leaves its handle behind. Without this Unload the text address would still
        // be in the handle list compared below.
        AssetLoader.Unload(ContentRig.Text);
        Assert.True(rig.LoadCatalog());
        rig.Peer.Fail(ContentRig.ModelBundlePath, 503);
        var logged = new List<string>();
        void Watch(LogLevel _, string line) => logged.Add(line);
        Log.Written += Watch;
        try
        {
            Assert.Null(rig.Load<GameObject>(ContentRig.Model));
            Assert.Null(rig.Load<TextAsset>("1001/Param/missing"));
        }
        finally { Log.Written -= Watch; }
        Assert.Empty(logged);    // the app's handler keeps load failures quiet
        // The list is sorted before comparing, so the test does not depend on the order in which
        // handles are kept.
        Assert.Equal(new[] { "1001/Model/model", "1001/Param/missing" }, AssetLoader.GetHandleList().Order());
        Assert.False(Indicator.Actived);

        // From here the server could deliver the bundle. A null answer without a stepped frame,
        // and a request count still at 1, show that the stored failure answers and not a new
        // download.
        rig.Peer.Serve(ContentRig.ModelBundlePath, rig.ModelBundle);
        var again = false;
        AssetLoader.Load<GameObject>(ContentRig.Model, m => again = m == null);
        Assert.True(again, "the failed handle answers at once");
        Assert.False(Indicator.Actived);
        Assert.Equal(1, rig.Peer.CountOf(ContentRig.ModelBundlePath));
    }

    [Fact]
    public void Unload_forgets_an_address_so_it_loads_afresh_and_ignores_unknown_ones()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        var before = rig.Load<Texture>(ContentRig.Picture);

        AssetLoader.Unload("1001/App/never-loaded");
        Assert.Equal([ContentRig.Picture], AssetLoader.GetHandleList());
        AssetLoader.Unload(ContentRig.Picture);
        Assert.Empty(AssetLoader.GetHandleList());

        // Unload dropped the handle but not the bundle file, so this load makes a new Texture
        // object from the cached bundle.
        var after = rig.Load<Texture>(ContentRig.Picture);
        Assert.NotSame(before, after);
        Assert.Equal(1, rig.Peer.CountOf(ContentRig.AppBundlePath));    // the second load read the cache
    }

    [Fact]
    public void PercentComplete_is_the_mean_of_the_handles_with_finished_ones_whole()
    {
        using var rig = new ContentRig();
        // With nothing loading, progress counts as complete, so an empty table does not end in a
        // division by zero.
        Assert.Equal(1f, AssetLoader.PercentComplete());

        // Handles registered by hand give exact fractions without a download. The completed one
        // counts 1 even though its result is null, the other 0.5, so the mean is (1 + 0.5) / 2 =
        // 0.75.
        AssetLoader.RegisterHandle("Home/0/layout").Complete(null);
        AssetLoader.RegisterHandle("Home/0/background").Report(0.5f);
        Assert.Equal(0.75f, AssetLoader.PercentComplete());
        // Removes both hand-made handles; otherwise they would be part of the mean measured for
        // the model below.
        AssetLoader.UnloadAll();

        Assert.True(rig.LoadCatalog());
        // A slow link: half the model's bundle arrives, then the rest waits.
        var gate = rig.Peer.HoldAfter(ContentRig.ModelBundlePath, rig.ModelBundle, rig.ModelBundle.Length / 2);
        GameObject? model = null;
        AssetLoader.Load<GameObject>(ContentRig.Model, m => model = m);
        rig.StepUntil(() => AssetLoader.PercentComplete() > 0f, "the progress moving while the bundle downloads");
        // The second half of the bundle is held back until the gate opens, so extra frames cannot
        // complete the load, and the progress read next is a true midway value.
        rig.Host.Step(3);
        var midway = AssetLoader.PercentComplete();
        Assert.InRange(midway, 0.2f, 0.6f);    // about half of the bytes, in the part the download stands for
        Assert.Null(model);
        gate.SetResult();
        rig.StepUntil(() => model != null, "the model arriving");
        Assert.Equal(1f, AssetLoader.PercentComplete());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundle_reply_longer_than_the_catalog_says_is_cut_off_and_fails_the_load(bool lengthAnnounced)
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        var failures = new List<Exception>();
        // Collects the failures in a list, so the test can check that there is exactly one and
        // which bundle it names.
        AssetLoader.ExceptionHandler = failures.Add;
        // The bundle and a megabyte more, of which only what fits the catalog's size ever comes:
        // a loader that takes the whole reply before checking its size waits here for good.
        var longer = rig.ModelBundle.Concat(new byte[1 << 20]).ToArray();
        // The peer sends 64 KiB more than the catalog's size, enough for the loader to notice the
        // excess, and holds the other 983,040 bytes. The gate it returns is dropped and never
        // opened, so the loader itself has to end the read, whether or not the length was
        // announced.
        rig.Peer.HoldAfter(ContentRig.ModelBundlePath, longer, rig.ModelBundle.Length + 64 * 1024, lengthAnnounced);
        // A clock that stands still: no time limit may be what ends the download.
        WebRequest.Clock = new ManualTimeProvider();
        // The clock is static, so it is restored even when the assertion fails; later tests would
        // otherwise run with time standing still.
        try { Assert.Null(rig.Load<GameObject>(ContentRig.Model)); }
        finally { WebRequest.Clock = TimeProvider.System; }

        Assert.Contains("model_1001", Assert.Single(failures).Message);
        // The refused download must leave no file under the bundle's cache name, where a later
        // load could pick it up.
        Assert.False(File.Exists(Path.Combine(rig.CacheDir, "model_1001.bundle")));
    }

    [Fact]
    public void A_catalog_that_fails_shows_the_network_error_with_E2000_and_answers_false()
    {
        using var rig = new ContentRig();
        rig.Peer.Fail(ContentRig.CatalogPath, 500);

        Assert.False(rig.LoadCatalog());

        Assert.False(string.IsNullOrEmpty(i18n.NetworkError));
        Assert.Equal(i18n.NetworkError + "(E2000)", Dialog.Last!.Message);
        Assert.Equal(i18n.OK, Assert.Single(Dialog.Last.Buttons));
        Assert.False(Indicator.Actived);

        // Unlike the 500 above, this reply does arrive, so the refusal has to come from what the
        // catalog says: its bundle name climbs out of the cache folder.
        rig.Peer.Serve(ContentRig.CatalogPath, "{\"bundles\":[{\"name\":\"../../save/userdata\",\"file\":\"x\",\"size\":1,\"sha256\":\"00\"}]}"u8.ToArray());
        Assert.False(rig.LoadCatalog(), "a catalog that would write outside the cache is refused");
    }

    [Fact]
    public void A_tampered_cached_bundle_is_fetched_again_and_DownloadSize_tells_what_is_missing()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        // The size is that of the whole bundle holding the address, not of the single entry. An
        // address the catalog does not know gives 0 rather than an error.
        Assert.Equal(rig.AppBundle.Length, rig.DownloadSize(ContentRig.Text));
        Assert.Equal(0, rig.DownloadSize("1001/Param/unknown"));

        Assert.NotNull(rig.Load<TextAsset>(ContentRig.Text));
        // The picture lies in the same bundle as the text just loaded, so nothing is left to
        // download for it.
        Assert.Equal(0, rig.DownloadSize(ContentRig.Picture));
        Assert.Empty(AssetLoader.GetHandleList().Except([ContentRig.Text]));    // DownloadSize keeps no handle

        var cached = Path.Combine(rig.CacheDir, "app_1001.bundle");
        var bytes = File.ReadAllBytes(cached);
        // XOR with a non-zero value is sure to change the byte while the file keeps its length, so
        // a size check alone would not notice. The bundle must be longer than 600 bytes for this
        // index to exist.
        bytes[600] ^= 0x5A;
        File.WriteAllBytes(cached, bytes);
        Assert.Equal(rig.AppBundle.Length, rig.DownloadSize(ContentRig.Picture));

        var picture = rig.Load<Texture>(ContentRig.Picture);
        Assert.Equal(ContentRig.PictureColour, picture!.GetPixel(5, 2));
        // One request came from the text load and one from replacing the altered file, which
        // afterwards equals the served bundle again.
        Assert.Equal(2, rig.Peer.CountOf(ContentRig.AppBundlePath));
        Assert.Equal(rig.AppBundle, File.ReadAllBytes(cached));
    }

    [Fact]
    public void A_bundle_the_server_changed_since_the_catalog_is_refused()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        var changed = (byte[])rig.AppBundle.Clone();
        // Only the last byte differs, so the length still matches the catalog and the mismatch
        // shows in the hash.
        changed[^1] ^= 1;
        rig.Peer.Serve(ContentRig.AppBundlePath, changed);

        Assert.Null(rig.Load<TextAsset>(ContentRig.Text));
        Assert.False(File.Exists(Path.Combine(rig.CacheDir, "app_1001.bundle")));
    }

    [Fact]
    public void A_picture_declaring_too_many_pixels_fails_its_load_once_without_being_decoded()
    {
        using var rig = new ContentRig();
        Assert.True(rig.LoadCatalog());
        var failures = new List<Exception>();
        AssetLoader.ExceptionHandler = failures.Add;
        var answers = new List<Texture?>();

        AssetLoader.Load<Texture>(ContentRig.HugePicture, answers.Add);
        rig.StepUntil(() => answers.Count > 0, "the load of the huge picture answering");
        // Runs on after the first answer, so that a second callback or a second reported failure
        // would show up in the lists checked next.
        rig.Host.Step(3);

        Assert.Equal([null], answers);
        Assert.Contains($"declares {OversizedPicture.Side} × {OversizedPicture.Side} pixels", Assert.Single(failures).Message);
        Assert.False(Indicator.Actived);
        Assert.Equal(ContentRig.PictureColour, rig.Load<Texture>(ContentRig.Picture)!.GetPixel(0, 0));    // the bundle itself is fine
    }
}
