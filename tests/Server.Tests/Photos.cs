namespace KagemiServer.Tests;

/// <summary>Small byte strings that start like the picture formats, for uploads.</summary>
internal static class Photos
{
    public static byte[] Jpeg(int size = 2048, byte fill = 0x11)
    {
        var bytes = Enumerable.Repeat(fill, size).ToArray();
        bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF; bytes[3] = 0xE0;
        return bytes;
    }

    public static byte[] Png(int size = 2048)
    {
        var bytes = new byte[size];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        return bytes;
    }
}
