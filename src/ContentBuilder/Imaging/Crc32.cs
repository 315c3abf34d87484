/*
 * Computes a table-driven CRC-32 over byte arrays taken in turn as if joined, which PngWriter
 * stores after each chunk.
 */
namespace KagemiContent.Imaging;

/// <summary>The CRC-32 of PNG chunks (and of nothing else here).</summary>
internal static class Crc32
{
    private static readonly uint[] table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Of(params byte[][] parts)
    {
        // Starting from all ones and inverting at the end makes empty input give 0.
        var c = 0xFFFFFFFFu;
        foreach (var part in parts)
            foreach (var b in part) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
