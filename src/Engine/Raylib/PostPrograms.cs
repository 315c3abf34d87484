using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// The post pass compiled once for each set of steps a profile uses (and the HDR target's sample
/// count), with the profile's numbers set as its uniforms. On a software rasteriser a step left
/// neutral costs nothing only when it is not in the program at all.
/// </summary>
internal sealed class PostPrograms : IDisposable
{
    private readonly Dictionary<(int Samples, bool Bloom, bool Grade, bool Tone, bool Vignette), ShaderProgram> programs = new();

    /// <summary>The program for this profile over a target of <paramref name="samples"/> a pixel, its uniforms set but for the textures and the offset.</summary>
    public ShaderProgram Use(PostProcessSettings p, int samples, bool bloom, float aspect)
    {
        var contrast = Math.Clamp(1f + p.Contrast / 100f, 0.01f, 2f);
        var saturation = Math.Clamp(1f + p.Saturation / 100f, 0f, 2f);
        var vignette = Math.Clamp(p.VignetteIntensity, 0f, 1f);
        var key = (samples, bloom && p.BloomIntensity > 0, contrast != 1f || saturation != 1f, p.ToneMapping, vignette > 0);
        if (!programs.TryGetValue(key, out var s))
            programs[key] = s = new ShaderProgram("fullscreen.vs", "post.fs",
                $"#define SAMPLES {key.Item1}\n#define BLOOM {Flag(key.Item2)}\n#define GRADE {Flag(key.Item3)}\n#define TONE_MAPPING {Flag(key.Item4)}\n#define VIGNETTE {Flag(key.Item5)}\n");
        s.Use();
        s.Set("uBloomIntensity", p.BloomIntensity);
        s.Set("uGain", MathF.Pow(2f, p.Exposure) * WhiteBalance(p.Temperature));
        s.Set("uContrast", contrast);
        s.Set("uSaturation", saturation);
        s.Set("uVignetteIntensity", vignette);
        s.Set("uVignetteSmoothness", Math.Clamp(p.VignetteSmoothness, 0f, 1f));
        s.Set("uAspect", aspect);
        return s;
    }

    private static int Flag(bool on) => on ? 1 : 0;

    /// <summary>Gains that move white toward amber (positive) or blue (negative), keeping its brightness.</summary>
    internal static Vector3 WhiteBalance(float temperature)
    {
        var t = Math.Clamp(temperature, -100f, 100f) / 100f;
        var gain = new Vector3(1 + 0.25f * t, 1 + 0.03f * t, 1 - 0.3f * t);
        var luma = Vector3.Dot(gain, new Vector3(0.2126f, 0.7152f, 0.0722f));
        return gain / luma;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
    }
}
