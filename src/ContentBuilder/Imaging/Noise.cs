namespace KagemiContent.Imaging;

/// <summary>
/// Seeded value noise. Everything random in the content comes from here with a fixed seed per use,
/// so every build draws the same grain, the same nie and the same hamon.
/// </summary>
internal sealed class Noise(uint seed)
{
    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    /// <summary>A pseudo-random value 0..1 for integer lattice point (i, j).</summary>
    public float Lattice(int i, int j) => (Hash((uint)i * 0x9E3779B1u ^ Hash((uint)j + seed * 0x85EBCA77u)) & 0xFFFFFF) / 16777215f;

    public float Lattice(int i) => Lattice(i, 7919);

    /// <summary>Smooth value noise 0..1.</summary>
    public float Value(float x, float y)
    {
        var i = (int)MathF.Floor(x); var j = (int)MathF.Floor(y);
        var fx = x - i; var fy = y - j;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        var a = Lattice(i, j); var b = Lattice(i + 1, j); var c = Lattice(i, j + 1); var d = Lattice(i + 1, j + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public float Value(float x) => Value(x, 0.5f);

    /// <summary>Fractal sum of octaves, 0..1 around 0.5.</summary>
    public float Fbm(float x, float y, int octaves, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x * f + o * 17.3f, y * f - o * 9.1f) * amp;
            norm += amp; amp *= gain; f *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Smooth value noise 0..1 that repeats every <paramref name="periodX"/> by <paramref name="periodY"/> lattice cells, for pictures that tile.</summary>
    public float Periodic(float x, float y, int periodX, int periodY)
    {
        var i = (int)MathF.Floor(x); var j = (int)MathF.Floor(y);
        var fx = x - i; var fy = y - j;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int Wrap(int v, int p) => ((v % p) + p) % p;
        int i0 = Wrap(i, periodX), i1 = Wrap(i + 1, periodX), j0 = Wrap(j, periodY), j1 = Wrap(j + 1, periodY);
        var a = Lattice(i0, j0); var b = Lattice(i1, j0); var c = Lattice(i0, j1); var d = Lattice(i1, j1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of <see cref="Periodic"/> octaves over the unit square (x, y in 0..1), repeating at its edges; 0..1 around 0.5.</summary>
    public float PeriodicFbm(float x, float y, int cellsX, int cellsY, int octaves, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            // Each octave doubles its cells exactly, so every one repeats at the square's edges.
            int cx = cellsX << o, cy = cellsY << o;
            sum += Periodic(x * cx + o * 17, y * cy + o * 9, cx, cy) * amp;
            norm += amp; amp *= gain;
        }
        return sum / norm;
    }
}
