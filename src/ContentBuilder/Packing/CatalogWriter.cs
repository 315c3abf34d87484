/*
 * Turns a set of assets into encrypted bundles and a JSON catalog, all in memory, leaving the
 * caller to store the bytes. Pack sorts and checks the addresses, groups the assets by bundle,
 * runs each group through TarPacker and then BundleCipher, and finally describes the results in
 * the catalog. The catalog has to come last because it records the size and hash of the finished
 * bytes.
 */
using System.Security.Cryptography;
using System.Text.Json;
using KagemiContent.Build;

namespace KagemiContent.Packing;

/// <summary>
/// Packs the assets into one encrypted bundle per group and writes the catalog that lists each bundle
/// (file relative to the catalog, size and SHA-256 of the encrypted bytes) and each address.
/// </summary>
internal static class CatalogWriter
{
    public const string Version = "1.0.0";
    /// <summary>
    /// Built from Version, so raising the version changes both the file name and the "version"
    /// field inside.
    /// </summary>
    public const string CatalogName = "catalog_" + Version + ".json";

    public sealed record Bundle(string Name, string File, byte[] Encrypted);

    public static (List<Bundle> Bundles, byte[] Catalog) Pack(IEnumerable<AssetEntry> assets, string key)
    {
        // Ordinal order does not depend on culture or on the order the assets arrive in, which
        // keeps the output repeatable.
        var sorted = assets.OrderBy(a => a.Address, StringComparer.Ordinal).ToList();
        var duplicate = sorted.GroupBy(a => a.Address).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new BuildException($"the address \"{duplicate.Key}\" is made twice; each asset needs its own address.");
        // ToList at the end matters: it packs each group once, so the catalog and the returned
        // list describe the same byte arrays.
        var bundles = sorted.GroupBy(a => a.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g =>
        {
            var tar = TarPacker.Write(g.OrderBy(a => a.EntryPath, StringComparer.Ordinal).Select(a => (a.EntryPath, a.Data)));
            return new Bundle(g.Key, "bundles/" + g.Key + ".bundle", BundleCipher.Encrypt(tar, key));
        }).ToList();

        var catalog = JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("version", Version);
            w.WriteStartArray("bundles");
            foreach (var b in bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteString("file", b.File);
                w.WriteNumber("size", b.Encrypted.Length);
                w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(b.Encrypted)));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var a in sorted)
            {
                w.WriteStartObject();
                w.WriteString("address", a.Address);
                w.WriteString("bundle", a.Bundle);
                w.WriteString("entry", a.EntryPath);
                w.WriteString("type", a.Type);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        return (bundles, catalog);
    }
}
