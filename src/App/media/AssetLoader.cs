using System.Text;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The app's layer over the content-catalog loader: one load handle per address, kept until the
/// address is released, so that each address is fetched once and groups of them can be dropped
/// by a part of their address.
/// </summary>
public sealed class AssetLoader : Component
{
    private static AssetLoader? instance;
    private static readonly Dictionary<string, AssetHandle> handleList = new(StringComparer.Ordinal);

    public static AssetLoader? Instance => instance;

    /// <summary>The bundle key as ASCII bytes, for the decrypting stream.</summary>
    internal static byte[] BundleKey { get; private set; } = [];

    // Handles belong to one run of the app; a new app starts with none.
    protected override void OnCreated()
    {
        instance = this;
        UnloadAll();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Installs the bundle key (16 ASCII characters). The cookie is not used.</summary>
    public static void Initialize(string? aeskey, string? cookie)
    {
        BundleKey = Encoding.ASCII.GetBytes(aeskey ?? "");
    }

    /// <summary>The addresses that have a handle, loaded or still loading.</summary>
    public static string[] GetHandleList() => handleList.Keys.ToArray();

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

    /// <summary>Puts a handle in the table as a load would; the existing one of the address wins.</summary>
    internal static AssetHandle RegisterHandle(string uri)
    {
        if (!handleList.TryGetValue(uri, out var handle)) handleList[uri] = handle = new AssetHandle(uri);
        return handle;
    }
}
