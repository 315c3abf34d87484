namespace Kagemi.Engine;

/// <summary>
/// The lighting shader compiled once for each set of light types and material features it is asked
/// for, and once for surfaces that only glow. On a software rasteriser every branch on a uniform
/// runs for every pixel, so one program for any lights and any maps costs the sum of them all; a
/// variant holds only the code of the lights and maps present.
/// </summary>
internal sealed class PbrPrograms : IDisposable
{
    /// <summary>A material's features, fixed in its program.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        Base = 1, MetallicRoughness = 2, Normal = 4, Tangents = 8, Occlusion = 16, Emissive = 32, DoubleSided = 64, Probe = 128,
        /// <summary>A tiling detail normal map over the normal map.</summary>
        Detail = 256,
    }

    private static readonly (Features Flag, string Name)[] FeatureNames =
    [
        (Features.Base, "HAS_BASE"), (Features.MetallicRoughness, "HAS_MR"), (Features.Normal, "HAS_NORMAL"), (Features.Tangents, "HAS_TANGENTS"),
        (Features.Occlusion, "HAS_OCCLUSION"), (Features.Emissive, "HAS_EMISSIVE"), (Features.DoubleSided, "DOUBLE_SIDED"), (Features.Probe, "HAS_PROBE"),
        (Features.Detail, "HAS_DETAIL"),
    ];

    private readonly Dictionary<long, ShaderProgram> programs = new();

    /// <summary>The program for surfaces that only glow: no lights, no probe.</summary>
    public ShaderProgram EmissionOnly => Get(-1, "#define EMISSION_ONLY\n");

    /// <summary>The program for lights of these types, in this order (at most <see cref="Scene3DRenderer.MaxLights"/>), and these features.</summary>
    public ShaderProgram For(ReadOnlySpan<int> lightTypes, Features features)
    {
        var key = Key(lightTypes, features);
        return programs.TryGetValue(key, out var p) ? p : Get(key, Defines(lightTypes, features));
    }

    /// <summary>Whether the program for these lights and features is compiled already.</summary>
    public bool Has(ReadOnlySpan<int> lightTypes, Features features) => programs.ContainsKey(Key(lightTypes, features));

    /// <summary>Programs compiled so far.</summary>
    public int Count => programs.Count;

    // Three bits a light type (0-4), the count and the features: one key for each variant, without allocating on the frames that reuse it.
    private static long Key(ReadOnlySpan<int> lightTypes, Features features)
    {
        var key = (long)lightTypes.Length | (long)(uint)features << 40;
        for (var i = 0; i < lightTypes.Length; i++) key |= (long)(Math.Clamp(lightTypes[i], 0, 6) + 1) << (4 + 3 * i);
        return key;
    }

    /// <summary>The lines that make the variant, put after the fragment shader's #version line; without features the uniforms decide them.</summary>
    public static string Defines(ReadOnlySpan<int> lightTypes, Features? features)
    {
        var lines = $"#define LIGHT_COUNT {lightTypes.Length}\n";
        for (var i = 0; i < lightTypes.Length; i++) lines += $"#define LIGHT_TYPE_{i} {lightTypes[i]}\n";
        if (features is { } f)
            foreach (var (flag, name) in FeatureNames) lines += $"#define {name} {(f.HasFlag(flag) ? "true" : "false")}\n";
        return lines;
    }

    private ShaderProgram Get(long key, string defines)
    {
        // The renderer's colour maps are sRGB textures.
        if (!programs.TryGetValue(key, out var p)) programs[key] = p = new ShaderProgram("pbr.vs", "pbr.fs", "#define SRGB_MAPS\n" + defines);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
    }
}
