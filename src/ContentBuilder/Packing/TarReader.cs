/*
 * Walks an in-memory archive header by header, copying out each entry's bytes by the size its
 * header states.
 */
using System.Text;

namespace KagemiContent.Packing;

/// <summary>Reads ustar archives back, stopping at the first zero block (so trailing padding is ignored).</summary>
internal static class TarReader
{
    public static List<(string Path, byte[] Data)> Read(byte[] tar)
    {
        var entries = new List<(string, byte[])>();
        var p = 0;
        while (p + 512 <= tar.Length)
        {
            var header = tar.AsSpan(p, 512);
            if (header.IndexOfAnyExcept((byte)0) < 0) break;
            var name = Text(header[..100]);
            var prefix = Text(header.Slice(345, 155));
            // Tar sizes are octal text: "00000001750" is 1000 bytes.
            var size = Convert.ToInt64(Text(header.Slice(124, 12)).Trim(), 8);
            var path = prefix.Length > 0 ? prefix + "/" + name : name;
            entries.Add((path, tar.AsSpan(p + 512, (int)size).ToArray()));
            // Data fills whole 512-byte blocks, so 1000 bytes take 1024 and the next header lies
            // 1536 further on.
            p += 512 + (int)((size + 511) / 512 * 512);
        }
        return entries;
    }

    private static string Text(ReadOnlySpan<byte> b)
    {
        // A field filled to its full width has no closing zero.
        var end = b.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? b : b[..end]);
    }
}
