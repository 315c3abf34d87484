using System.Formats.Tar;

namespace KagemiContent.Tests;

/// <summary>The regular files of a tar archive, read as the app's loader reads a bundle.</summary>
internal static class TarEntries
{
    public static List<(string Path, byte[] Data)> Read(byte[] tar)
    {
        var entries = new List<(string, byte[])>();
        using var reader = new TarReader(new MemoryStream(tar));
        while (reader.GetNextEntry() is { } e)
        {
            Assert.Equal(TarEntryType.RegularFile, e.EntryType);
            using var copy = new MemoryStream();
            e.DataStream?.CopyTo(copy);
            entries.Add((e.Name, copy.ToArray()));
        }
        return entries;
    }
}
