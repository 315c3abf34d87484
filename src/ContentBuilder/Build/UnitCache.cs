/*
 * Stores a unit's assets as numbered data files beside an index.json that holds the input hash and
 * each asset's address, bundle, entry path and type. Save replaces the unit's folder; Load gives
 * the list back only if the hash matches. Each unit has its own folder, which lets the build load
 * and save different swords in parallel.
 */
using System.Text.Json;

namespace KagemiContent.Build;

/// <summary>
/// The assets of each unit as made by an earlier run, kept under .cache in the output folder with the
/// hash of the inputs they were made from; a unit whose inputs are unchanged is taken from here.
/// </summary>
internal sealed class UnitCache(string outDir)
{
    private string Folder(string unit) => Path.Combine(outDir, ".cache", unit);

    /// <summary>
    /// Null means the unit must be made again: no index, another hash, a missing data file or an
    /// index that cannot be understood.
    /// </summary>
    public List<AssetEntry>? Load(string unit, string hash)
    {
        var index = Path.Combine(Folder(unit), "index.json");
        if (!File.Exists(index)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(index));
            if (doc.RootElement.GetProperty("hash").GetString() != hash) return null;
            var list = new List<AssetEntry>();
            var i = 0;
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                // Data files are matched to entries by position alone, the first being 000.bin and
                // the thirteenth 012.bin, so index order must equal the order Save wrote them in.
                var data = Path.Combine(Folder(unit), $"{i++:000}.bin");
                if (!File.Exists(data)) return null;
                list.Add(new AssetEntry(e.GetProperty("address").GetString()!, e.GetProperty("bundle").GetString()!,
                    e.GetProperty("entry").GetString()!, e.GetProperty("type").GetString()!, File.ReadAllBytes(data)));
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Save(string unit, string hash, List<AssetEntry> entries)
    {
        var folder = Folder(unit);
        // Clearing the folder first keeps surplus data files of a longer, older list from staying
        // behind.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        for (var i = 0; i < entries.Count; i++) File.WriteAllBytes(Path.Combine(folder, $"{i:000}.bin"), entries[i].Data);
        // The index goes last: if saving breaks off earlier, there is no index and Load reports a
        // miss.
        File.WriteAllBytes(Path.Combine(folder, "index.json"), JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("hash", hash);
            w.WriteStartArray("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("address", e.Address); w.WriteString("bundle", e.Bundle);
                w.WriteString("entry", e.EntryPath); w.WriteString("type", e.Type);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }));
    }
}
