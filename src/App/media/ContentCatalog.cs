using System.Text.Json;
using System.Text.RegularExpressions;

namespace KagemiApp;

/// <summary>
/// The remote content catalog: every bundle with its size and hash, every address with the bundle
/// and archive entry that hold it. Bundle files are named relative to the catalog's own address.
/// </summary>
public sealed partial class ContentCatalog
{
    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    private readonly Dictionary<string, CatalogBundle> bundles;
    private readonly Dictionary<string, CatalogAsset> assets;

    public string Version { get; }
    public Uri Location { get; }
    public IReadOnlyCollection<CatalogBundle> Bundles => bundles.Values;
    public IReadOnlyCollection<CatalogAsset> Assets => assets.Values;

    private ContentCatalog(string version, Uri location, Dictionary<string, CatalogBundle> bundles, Dictionary<string, CatalogAsset> assets)
    {
        Version = version;
        Location = location;
        this.bundles = bundles;
        this.assets = assets;
    }

    public CatalogAsset? FindAsset(string address) => assets.GetValueOrDefault(address);
    public CatalogBundle? FindBundle(string name) => bundles.GetValueOrDefault(name);

    /// <summary>Where a bundle is fetched from: its file beside the catalog, on the catalog's own server.</summary>
    public Uri BundleUri(CatalogBundle bundle) => new(Location, bundle.File);

    /// <summary>Reads a catalog; throws <see cref="InvalidDataException"/> naming what to fix in it.</summary>
    public static ContentCatalog Parse(byte[] utf8, Uri location)
    {
        CatalogFile? file;
        try { file = JsonSerializer.Deserialize<CatalogFile>(utf8, json); }
        catch (JsonException e) { throw new InvalidDataException($"The content catalog at {location} is not catalog JSON ({e.Message}); rebuild the content."); }
        if (file == null) throw new InvalidDataException($"The content catalog at {location} is empty; rebuild the content.");

        var bundles = new Dictionary<string, CatalogBundle>(StringComparer.Ordinal);
        foreach (var b in file.Bundles ?? [])
        {
            // The name becomes a file name in the cache and the file a part of an address: neither may reach elsewhere.
            if (b.Name is not { } name || !SafeName().IsMatch(name))
                throw new InvalidDataException($"The catalog names a bundle '{b.Name}'; bundle names are letters, digits, '_', '-' and '.' only.");
            if (b.File is not { } f || !SafeFile().IsMatch(f) || f.Split('/').Any(part => part is "." or ".."))
                throw new InvalidDataException($"Bundle '{name}' has the file '{b.File}'; it must be a relative path below the catalog, like bundles/{name}.bundle.");
            if (b.Size < 0 || b.Sha256 is not { Length: 64 } hash || !hash.All(Uri.IsHexDigit))
                throw new InvalidDataException($"Bundle '{name}' needs its size and the 64-digit SHA-256 of its file; rebuild the content.");
            if (!bundles.TryAdd(name, b with { Sha256 = hash.ToLowerInvariant() }))
                throw new InvalidDataException($"The catalog lists bundle '{name}' twice; rebuild the content.");
        }
        var assets = new Dictionary<string, CatalogAsset>(StringComparer.Ordinal);
        foreach (var a in file.Assets ?? [])
        {
            if (a.Address is not { Length: > 0 } address) throw new InvalidDataException("The catalog has an asset without an address; rebuild the content.");
            if (a.Bundle is not { } bundle || !bundles.ContainsKey(bundle))
                throw new InvalidDataException($"Asset '{address}' is in bundle '{a.Bundle}', which the catalog does not list.");
            if (a.Entry is not { Length: > 0 }) throw new InvalidDataException($"Asset '{address}' names no entry of its bundle.");
            if (AssetKinds.Parse(a.Type) == null)
                throw new InvalidDataException($"Asset '{address}' has the type '{a.Type}'; use text, picture, audio, model or postprocess.");
            if (!assets.TryAdd(address, a)) throw new InvalidDataException($"The catalog lists the address '{address}' twice.");
        }
        return new ContentCatalog(file.Version ?? "", location, bundles, assets);
    }

    private sealed record CatalogFile(string? Version, List<CatalogBundle>? Bundles, List<CatalogAsset>? Assets);

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]*$")]
    private static partial Regex SafeName();

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_./-]*$")]
    private static partial Regex SafeFile();
}
