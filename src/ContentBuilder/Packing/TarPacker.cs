using System.Formats.Tar;

namespace KagemiContent.Packing;

/// <summary>
/// Packs a bundle's entries as a POSIX ustar archive of regular files with every header field fixed
/// (time 0, owner 0, mode 0644), so that the same entries always make the same bytes.
/// </summary>
internal static class TarPacker
{
    private const UnixFileMode ReadableFile =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static byte[] Write(IEnumerable<(string Path, byte[] Data)> entries)
    {
        using var ms = new MemoryStream();
        using (var tar = new TarWriter(ms, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var (path, data) in entries)
            {
                var entry = new UstarTarEntry(TarEntryType.RegularFile, path)
                {
                    ModificationTime = DateTimeOffset.UnixEpoch,
                    Mode = ReadableFile,
                    DataStream = new MemoryStream(data, writable: false),
                };
                try { tar.WriteEntry(entry); }
                catch (ArgumentException e) { throw new ArgumentException($"the entry path \"{path}\" does not fit a tar header ({e.Message}); shorten it.", e); }
            }
        }
        return ms.ToArray();
    }
}
