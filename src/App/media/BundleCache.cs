using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace KagemiApp;

/// <summary>
/// The downloaded bundles under the app's storage directory, one file per bundle name. A file
/// counts as cached only while its size and SHA-256 are the catalog's; a file that fails the
/// check is treated as absent, so the next load fetches it again. Safe to use from any thread.
/// </summary>
internal sealed class BundleCache(string directory)
{
    public const string FolderName = "bundles";

    // A file's hash is worked out once for each size and write time it has had, not at every load.
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Sha256)> known = new();

    public string Directory { get; } = directory;

    public string PathOf(CatalogBundle bundle) => Path.Combine(Directory, bundle.Name + ".bundle");

    /// <summary>Whether the cached file of <paramref name="bundle"/> is the catalog's; reads the whole file when it changed.</summary>
    public bool IsCurrent(CatalogBundle bundle)
    {
        var info = new FileInfo(PathOf(bundle));
        if (!info.Exists || info.Length != bundle.Size) return false;
        var written = info.LastWriteTimeUtc;
        if (known.TryGetValue(info.FullName, out var k) && k.Length == info.Length && k.Written == written)
            return k.Sha256 == bundle.Sha256;
        string hash;
        using (var s = info.OpenRead()) hash = Convert.ToHexStringLower(SHA256.HashData(s));
        known[info.FullName] = (info.Length, written, hash);
        return hash == bundle.Sha256;
    }

    /// <summary>Keeps a downloaded bundle after checking it against the catalog; throws when it is not the catalog's file.</summary>
    public string Store(CatalogBundle bundle, byte[] data)
    {
        if (data.LongLength != bundle.Size)
            throw new InvalidDataException($"Bundle '{bundle.Name}' arrived with {data.Length} bytes where the catalog says {bundle.Size}; the server's content and catalog differ, rebuild the content.");
        var hash = Convert.ToHexStringLower(SHA256.HashData(data));
        if (hash != bundle.Sha256)
            throw new InvalidDataException($"Bundle '{bundle.Name}' arrived with another SHA-256 than the catalog's; the server's content and catalog differ, rebuild the content.");
        System.IO.Directory.CreateDirectory(Directory);
        var path = PathOf(bundle);
        // Written beside and moved in, so that a crash never leaves half a bundle under its real name.
        var partial = path + "." + Guid.NewGuid().ToString("N") + ".part";
        File.WriteAllBytes(partial, data);
        File.Move(partial, path, overwrite: true);
        var info = new FileInfo(path);
        known[info.FullName] = (info.Length, info.LastWriteTimeUtc, hash);
        return path;
    }
}
