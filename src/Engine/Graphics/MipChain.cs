using System.Buffers;

namespace Kagemi.Engine;

/// <summary>
/// The smaller levels of a picture, each half the last (rounded down, at least one pixel), every
/// pixel the mean of the two by two below it, as the driver's own mipmap generation makes them.
/// Made off the UI thread when a model is read, so the window only copies them up. The levels are
/// lent from the shared pool, each at least <see cref="Length"/> bytes long, and go back to it with
/// <see cref="Return"/> once copied, so viewing after viewing takes no new memory for them.
/// </summary>
public static class MipChain
{
    /// <summary>The bytes of level <paramref name="level"/> (0 is the picture) of a picture of that size.</summary>
    public static int Length(int width, int height, int level) => Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;

    /// <summary>Gives lent levels back to the pool; they must not be used after.</summary>
    public static void Return(byte[][] levels)
    {
        foreach (var level in levels) ArrayPool<byte>.Shared.Return(level);
    }

    /// <summary>Levels 1 to the last (1 × 1) of an RGBA picture; level 0 is the picture itself.</summary>
    public static byte[][] Build(byte[] rgba, int width, int height)
    {
        var levels = new List<byte[]>();
        var (source, w, h) = (rgba, width, height);
        while (w > 1 || h > 1)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var level = ArrayPool<byte>.Shared.Rent(nw * nh * 4);
            for (var y = 0; y < nh; y++)
            {
                // A side already at one pixel is read on its one row or column; past an odd side's end nothing is read.
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                    int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                    var o = (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++)
                        level[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }
            levels.Add(level);
            (source, w, h) = (level, nw, nh);
        }
        return levels.ToArray();
    }
}
