using System.Text;

namespace KagemiContent.Packing;

/// <summary>
/// POSIX ustar archives of regular files, with every header field fixed (time 0, owner 0, mode 0644)
/// so that the same entries always make the same bytes. Ends with the two zero blocks a reader stops at.
/// </summary>
internal static class TarWriter
{
    public static byte[] Write(IEnumerable<(string Path, byte[] Data)> entries)
    {
        using var ms = new MemoryStream();
        foreach (var (path, data) in entries)
        {
            ms.Write(Header(path, data.Length));
            ms.Write(data);
            var pad = (512 - data.Length % 512) % 512;
            ms.Write(new byte[pad]);
        }
        ms.Write(new byte[1024]);
        return ms.ToArray();
    }

    private static byte[] Header(string path, long size)
    {
        var h = new byte[512];
        var name = Encoding.UTF8.GetBytes(path);
        string prefix = "";
        if (name.Length > 100)
        {
            // Split at a slash so that the name fits 100 bytes and the prefix 155.
            var cut = path.LastIndexOf('/', Math.Min(path.Length - 1, 155));
            if (cut <= 0 || Encoding.UTF8.GetByteCount(path[(cut + 1)..]) > 100)
                throw new ArgumentException($"the entry path \"{path}\" is too long for a tar header; shorten it.");
            prefix = path[..cut];
            name = Encoding.UTF8.GetBytes(path[(cut + 1)..]);
        }
        name.CopyTo(h, 0);
        Octal(h, 100, 8, 0x1A4);   // mode 0644
        Octal(h, 108, 8, 0);       // uid
        Octal(h, 116, 8, 0);       // gid
        Octal(h, 124, 12, size);
        Octal(h, 136, 12, 0);      // mtime: fixed, for reproducible bundles
        for (var i = 148; i < 156; i++) h[i] = (byte)' ';
        h[156] = (byte)'0';
        Encoding.ASCII.GetBytes("ustar\0").CopyTo(h, 257);
        Encoding.ASCII.GetBytes("00").CopyTo(h, 263);
        Encoding.UTF8.GetBytes(prefix).CopyTo(h, 345);
        var sum = h.Sum(b => (int)b);
        Octal(h, 148, 7, sum);
        h[155] = (byte)' ';
        return h;
    }

    private static void Octal(byte[] h, int offset, int width, long value)
    {
        var s = Convert.ToString(value, 8).PadLeft(width - 1, '0');
        Encoding.ASCII.GetBytes(s).CopyTo(h, offset);
        h[offset + width - 1] = 0;
    }
}
