using System.Formats.Tar;

namespace KagemiApp;

/// <summary>Reads one entry out of an encrypted bundle: decrypting as the archive is walked, keeping only the wanted file.</summary>
internal static class BundleArchive
{
    /// <summary>The bytes of <paramref name="entry"/>; none when the archive holds no such file.</summary>
    public static byte[]? ReadEntry(string bundlePath, string entry, byte[] key)
    {
        using var file = new FileStream(bundlePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        using var plain = new KagemiAESStreamProcessor(file, key);
        using var tar = new TarReader(plain);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            if (e.Name != entry && e.Name != "./" + entry) continue;
            if (e.DataStream == null) return [];
            using var copy = new MemoryStream((int)Math.Max(e.Length, 0));
            e.DataStream.CopyTo(copy);
            return copy.ToArray();
        }
        return null;
    }
}
