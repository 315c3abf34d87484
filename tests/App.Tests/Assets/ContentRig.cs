/*
 * Builds the surroundings an asset test needs and takes them down again in Dispose. The
 * constructor starts a headless runtime, loads a scene with the services, points the settings at
 * the loopback peer and installs the bundle key, then makes two bundles with that key and serves
 * them with a matching catalog. LoadCatalog, Load and DownloadSize each start a callback call and
 * step frames through StepUntil until it answers. A test calls LoadCatalog before it expects a
 * load to succeed. Settings, credentials and runtime are shared by the process, so rigs must not
 * overlap.
 */
using System.Text;
using System.Text.Json;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Assets;

/// <summary>
/// A scene with the services the loader works with (the loader, the busy overlay, the locale
/// table, the HTTP layer's credentials) in a fresh storage folder, and a loopback content server
/// holding a catalog of two bundles made here: "app_1001" with a text, a picture, a sound, a
/// post-processing profile and a picture too large to decode, "model_1001" with a model.
/// </summary>
internal sealed class ContentRig : IDisposable
{
    public const string CatalogPath = "/asset-bundle/Android/catalog_1.0.0.json";
    public const string AppBundlePath = "/asset-bundle/Android/bundles/app_1001.bundle";
    public const string ModelBundlePath = "/asset-bundle/Android/bundles/model_1001.bundle";

    public const string Text = "1001/Param/light";
    public const string Picture = "1001/App/catalog";
    public const string Audio = "Navi/i18n/ja/1001/voice_0";
    public const string PostProcess = "1001/Param/postprocess";
    public const string Model = "1001/Model/model";
    public const string HugePicture = "1001/App/huge";

    /// <summary>
    /// The picture is filled with this one colour, so a test may compare any pixel of it.
    /// </summary>
    public static readonly Color PictureColour = Color.FromBytes(180, 40, 30);
    public const string LightJson = "{\"intensity\":1.25}";
    public const string ProfileJson = "{\"bloom\":{\"intensity\":0.6,\"threshold\":0.9},\"colorGrading\":{\"exposure\":0.3,\"contrast\":12,\"saturation\":-8,\"temperature\":5},\"vignette\":{\"intensity\":0.35}}";
    public static readonly short[] Samples = [0, 1200, -1200, 32000, -32000];

    public string Dir { get; } = Directory.CreateTempSubdirectory("kagemi-assets-").FullName;
    public HeadlessHost Host { get; }
    public Runtime Runtime { get; }
    public LoopbackPeer Peer { get; } = new();
    public byte[] AppBundle { get; }
    public byte[] ModelBundle { get; }
    public string CatalogUrl => Peer.BaseUrl + CatalogPath;
    public string CacheDir => Path.Combine(Platform.PersistentDataPath, "bundles");

    public ContentRig()
    {
        AppBootstrap.Configure();
        Host = new HeadlessHost(Dir);
        Runtime = Runtime.Start(Host);
        SceneManager.Register("Assets", _ =>
        {
            new GameObject("Services").AddComponent<AssetLoader>();
            GameObject.Instantiate(Resources.Load<GameObject>("UI/Parts/Canvas_indicator")
                ?? throw new InvalidOperationException("The indicator overlay UI/Parts/Canvas_indicator is missing; rebuild the app."));
        });
        SceneManager.Load("Assets");
        // Steps one frame after the scene load, before the services are used below.
        Host.Step();
        i18n.SetLocale(i18n.Locale.JA);
        WebRequest.BasicAuthorization = "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes("kagemi-test:test-pass"));
        // The Basic credentials go only to a content host the settings name.
        AppSettings.Override(AppSettings.Current with { ContentCatalogUrl = Peer.BaseUrl });
        // The loader gets the same key that TestBundle.Make uses below; with two different keys
        // the loads could not read the bundles.
        AssetLoader.Initialize(AppSettings.Current.BundleKey, null);
        var key = Encoding.ASCII.GetBytes(AppSettings.Current.BundleKey);
        // The entry names here must equal the entry fields in Catalog, or the addresses lead to
        // nothing.
        AppBundle = TestBundle.Make(key,
            ("params/light.json", Encoding.UTF8.GetBytes(LightJson)),
            ("pictures/catalog.png", Texture.Solid(6, 3, PictureColour).EncodePng()),
            ("audio/voice_0.wav", Wav(22050, Samples)),
            ("params/postprocess.json", Encoding.UTF8.GetBytes(ProfileJson)),
            ("pictures/huge.png", OversizedPicture.Square));
        ModelBundle = TestBundle.Make(key, ("model/model.glb", new GlbFixture().Pack()));
        // Catalog takes the length and hash of both bundles, so it can be called only once they
        // are made.
        Peer.Serve(CatalogPath, Catalog(), "application/json");
        Peer.Serve(AppBundlePath, AppBundle);
        Peer.Serve(ModelBundlePath, ModelBundle);
    }

    /// <summary>
    /// Sizes and hashes come from the actual bytes, so new bundle contents need no edit here. The
    /// served catalog is a snapshot: a test that later serves other bytes gets a mismatch with it.
    /// </summary>
    public byte[] Catalog() => JsonSerializer.SerializeToUtf8Bytes(new
    {
        version = "1.0.0",
        bundles = new object[]
        {
            new { name = "app_1001", file = "bundles/app_1001.bundle", size = AppBundle.Length, sha256 = TestBundle.Sha256(AppBundle) },
            new { name = "model_1001", file = "bundles/model_1001.bundle", size = ModelBundle.Length, sha256 = TestBundle.Sha256(ModelBundle) },
        },
        assets = new object[]
        {
            new { address = Text, bundle = "app_1001", entry = "params/light.json", type = "text" },
            new { address = Picture, bundle = "app_1001", entry = "pictures/catalog.png", type = "picture" },
            new { address = Audio, bundle = "app_1001", entry = "audio/voice_0.wav", type = "audio" },
            new { address = PostProcess, bundle = "app_1001", entry = "params/postprocess.json", type = "postprocess" },
            new { address = Model, bundle = "model_1001", entry = "model/model.glb", type = "model" },
            new { address = HugePicture, bundle = "app_1001", entry = "pictures/huge.png", type = "picture" },
        },
    });

    /// <summary>
    /// Steps frames until the condition holds. The downloads and the unpacking run on other
    /// threads and hand their results to the frame loop, so between frames the test waits for the
    /// next hand-over rather than spinning; the budget is a count of frames.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 5000) =>
        Host.StepUntil(() =>
        {
            // Checked before the wait, so an answer that is already there costs no delay.
            if (condition()) return true;
            // Returns at a hand-over or after 20 ms, so the default 5000 frames wait about 100
            // seconds at most before the step budget is used up.
            Runtime.Current.WaitForPosted(TimeSpan.FromMilliseconds(20));
            return false;
        }, frames, what);

    public bool LoadCatalog()
    {
        // Null stands for no answer yet, so a false answer ends the wait as well.
        bool? ok = null;
        AssetLoader.LoadContentCatalog(CatalogUrl, r => ok = r);
        StepUntil(() => ok != null, "the catalog load answering");
        return ok!.Value;
    }

    /// <summary>Loads an address and waits for the answer.</summary>
    public T? Load<T>(string address) where T : class
    {
        // Null is a real answer when a load fails, so a separate flag records that the callback
        // ran. The callback may also run inside Load itself, when the handle is already finished.
        var answered = false;
        T? result = null;
        AssetLoader.Load<T>(address, r => (answered, result) = (true, r));
        StepUntil(() => answered, $"the load of '{address}' answering");
        return result;
    }

    public long DownloadSize(string address)
    {
        // Zero is a valid size, so null marks the missing answer.
        long? size = null;
        AssetLoader.DownloadSize(address, s => size = s);
        StepUntil(() => size != null, $"the download size of '{address}'");
        return size!.Value;
    }

    /// <summary>
    /// Writes a mono 16-bit PCM file: 44 header bytes, then two bytes per sample. The RIFF size
    /// leaves out its own first 8 bytes, hence 36 plus the data: five samples give 46 in a file of
    /// 54 bytes.
    /// </summary>
    public static byte[] Wav(int rate, short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        // The 16-byte format chunk: PCM, one channel, the sample rate, bytes per second (22050 × 2
        // = 44100), two bytes per frame, 16 bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        // The storage folder is deleted after the runtime that used it is disposed, and an
        // IOException from the deletion is ignored. The outer finally resets the settings and
        // stops the peer even if disposing the runtime throws, so the next rig does not inherit
        // them.
        try
        {
            Runtime.Dispose();
            try { Directory.Delete(Dir, recursive: true); }
            catch (IOException) { }
        }
        finally
        {
            AppSettings.Override(null);
            Peer.Dispose();
        }
    }
}
