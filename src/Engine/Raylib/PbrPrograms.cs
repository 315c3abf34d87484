namespace Kagemi.Engine;

/// <summary>
/// The lighting shader compiled once for each set of light types it is asked for, and once for
/// surfaces that only glow. On a software rasteriser every branch on a uniform runs for every
/// pixel, so a program that loops over lights of any type costs the sum of all the types; the
/// variants hold only the code of the lights present.
/// </summary>
internal sealed class PbrPrograms : IDisposable
{
    private readonly Dictionary<int, ShaderProgram> programs = new();

    /// <summary>The program for surfaces that only glow: no lights, no probe.</summary>
    public ShaderProgram EmissionOnly => Get(-1, "#define EMISSION_ONLY\n");

    /// <summary>The program for lights of these types, in this order (at most <see cref="Scene3DRenderer.MaxLights"/>).</summary>
    public ShaderProgram For(ReadOnlySpan<int> lightTypes)
    {
        // Three bits a type (0-4) and the count: one key for each ordered set, without allocating on the frames that reuse it.
        var key = lightTypes.Length;
        for (var i = 0; i < lightTypes.Length; i++) key |= (Math.Clamp(lightTypes[i], 0, 6) + 1) << (4 + 3 * i);
        return programs.TryGetValue(key, out var p) ? p : Get(key, Defines(lightTypes));
    }

    public static string Defines(ReadOnlySpan<int> lightTypes)
    {
        var lines = $"#define LIGHT_COUNT {lightTypes.Length}\n";
        for (var i = 0; i < lightTypes.Length; i++) lines += $"#define LIGHT_TYPE_{i} {lightTypes[i]}\n";
        return lines;
    }

    private ShaderProgram Get(int key, string defines)
    {
        if (!programs.TryGetValue(key, out var p)) programs[key] = p = new ShaderProgram("pbr.vs", "pbr.fs", defines);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
    }
}
