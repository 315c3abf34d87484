/*
 * Times how long three files of a tour take to come out of their bundles, without the app's
 * loader. Run resolves each address to a cached bundle file and an entry name before the clock
 * starts, then has Read decrypt and unpack each entry in every round. The catalog must already be
 * loaded.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Text;
using System.Text.Json;
using Kagemi.Engine;
using KagemiApp;

namespace KagemiBench;

/// <summary>
/// The reference for a tour's first step: its node file, picture and narration read straight from
/// the bundles the app cached, decrypted, unpacked and decoded (JSON, PNG, WAV), with none of the app around it.
/// </summary>
internal static class BareTourLoad
{
    /// <summary>
    /// Addresses are used by position: JSON first, then the picture, then the WAV, so at least
    /// three are needed.
    /// </summary>
    public static List<double> Run(string storage, string[] addresses, int times)
    {
        var key = Encoding.ASCII.GetBytes(AppSettings.Current.BundleKey);
        var catalog = AssetLoader.Catalog ?? throw new InvalidOperationException("No content catalog was loaded.");
        var entries = addresses.Select(a =>
        {
            var asset = catalog.FindAsset(a) ?? throw new InvalidOperationException($"The content has no '{a}'.");
            var bundle = catalog.FindBundle(asset.Bundle)!;
            // Single throws when the bundle is not cached or is found twice, so a wrong copy is
            // not measured unnoticed.
            var file = Directory.EnumerateFiles(storage, bundle.Name + ".bundle", SearchOption.AllDirectories).Single();
            return (File: file, asset.Entry);
        }).ToArray();
        var result = new List<double>();
        for (var i = 0; i < times; i++)
        {
            var watch = Stopwatch.StartNew();
            using (JsonDocument.Parse(Read(entries[0].File, entries[0].Entry, key))) { }
            if (Texture.Decode(Read(entries[1].File, entries[1].Entry, key)) == null) throw new InvalidDataException("The picture did not decode.");
            if (AudioClip.FromWav(Read(entries[2].File, entries[2].Entry, key)) == null) throw new InvalidDataException("The narration did not decode.");
            result.Add(watch.Elapsed.TotalMilliseconds);
        }
        return result;
    }

    /// <summary>
    /// Reopens the bundle and reads it from the start on each call, so the entries ahead of the
    /// wanted one add to the time.
    /// </summary>
    private static byte[] Read(string file, string entry, byte[] key)
    {
        using var plain = new KagemiAESStreamProcessor(File.OpenRead(file), key);
        using var tar = new TarReader(plain);
        while (tar.GetNextEntry() is { } e)
        {
            // Entries without data, such as folders, are skipped, and a name may carry a leading
            // "./".
            if (e.DataStream == null || (e.Name != entry && e.Name != "./" + entry)) continue;
            using var copy = new MemoryStream();
            e.DataStream.CopyTo(copy);
            return copy.ToArray();
        }
        throw new InvalidDataException($"No entry '{entry}' in {file}.");
    }
}
