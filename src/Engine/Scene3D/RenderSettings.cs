namespace Kagemi.Engine;

/// <summary>Scene-wide lighting that belongs to no object.</summary>
public static class RenderSettings
{
    /// <summary>Light from everywhere where no reflection probe covers a surface, sRGB as picked.</summary>
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Multiplies the ambient light and the probes' reflections.</summary>
    public static float AmbientIntensity { get; set; } = 1f;
}
