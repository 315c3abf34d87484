using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The app's layer over the content catalog: one load handle per address, kept until the address
/// is released, so that each address is fetched once and groups of them can be dropped by a part
/// of their address. Bundles are fetched into a cache under the storage directory, checked against
/// the catalog's hash and read through the decrypting stream.
/// </summary>
public sealed partial class AssetLoader : Component
{
    private static AssetLoader? instance;
    private static readonly Dictionary<string, AssetHandle> handleList = new(StringComparer.Ordinal);
    private static ContentCatalog? catalog;

    public static AssetLoader? Instance => instance;

    /// <summary>The catalog in use; none until <see cref="LoadContentCatalog"/> has succeeded.</summary>
    public static ContentCatalog? Catalog => catalog;

    /// <summary>The bundle key as ASCII bytes, for the decrypting stream.</summary>
    internal static byte[] BundleKey => KagemiAESStreamProcessor.OverrideKeyBytes;

    /// <summary>
    /// Where load failures go. Until <see cref="Initialize"/> they are logged; the app's own
    /// handler keeps quiet, so a failure reaches the app only as an empty result.
    /// </summary>
    public static Action<Exception> ExceptionHandler { get; set; } = DefaultExceptionHandler;

    private static void DefaultExceptionHandler(Exception e) => Log.Error("Asset load failed: " + e.Message);

    // Handles and catalog belong to one run of the app; a new app starts with none.
    protected override void OnCreated()
    {
        instance = this;
        catalog = null;
        pendingBundles.Clear();
        UnloadAll();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Installs the bundle key (16 ASCII characters) and the quiet failure handler. The cookie is not used.</summary>
    public static void Initialize(string? aeskey, string? cookie)
    {
        KagemiAESStreamProcessor.OverrideKey = aeskey ?? "";
        ExceptionHandler = static _ => { };
    }

    /// <summary>The addresses that have a handle, loaded, failed or still loading.</summary>
    public static string[] GetHandleList() => handleList.Keys.ToArray();

    /// <summary>Whether the address has a handle, loaded, failed or still loading.</summary>
    public static bool IsHeld(string uri) => handleList.ContainsKey(uri);

    /// <summary>Releases the handle of an address; an address without one is left alone.</summary>
    public static void Unload(string uri)
    {
        if (!handleList.Remove(uri, out var handle)) return;
        handle.Release();
    }

    public static void UnloadAll()
    {
        foreach (var handle in handleList.Values) handle.Release();
        handleList.Clear();
    }

    /// <summary>The mean completion of all handles, finished ones counting whole; 1 when there are none.</summary>
    public static float PercentComplete()
    {
        if (handleList.Count == 0) return 1f;
        var sum = 0f;
        foreach (var h in handleList.Values) sum += h.PercentComplete;
        return sum / handleList.Count;
    }

    /// <summary>The completion of one address's load, 0 to 1; whole when the address has no handle.</summary>
    public static float PercentComplete(string uri) => handleList.TryGetValue(uri, out var h) ? h.PercentComplete : 1f;

    /// <summary>Puts a handle in the table as a load would; the existing one of the address wins.</summary>
    internal static AssetHandle RegisterHandle(string uri)
    {
        if (!handleList.TryGetValue(uri, out var handle)) handleList[uri] = handle = new AssetHandle(uri);
        return handle;
    }

    private static BundleCache Cache() => new(Path.Combine(Platform.PersistentDataPath, BundleCache.FolderName));
}
