namespace Kagemi.Engine;

/// <summary>
/// The look applied to a camera's picture after lighting, all in linear light before the sRGB
/// output. Neutral values leave the picture as the tone curve makes it.
/// </summary>
public sealed record PostProcessSettings
{
    public static readonly PostProcessSettings Neutral = new();

    /// <summary>A neutral curve from the HDR target to the screen that keeps colours below 0.8 as they are and rolls off the highlights; off clamps instead.</summary>
    public bool ToneMapping { get; init; } = true;

    /// <summary>In stops: +1 doubles the light.</summary>
    public float Exposure { get; init; }

    /// <summary>−100 to 100, 0 neutral.</summary>
    public float Contrast { get; init; }

    /// <summary>−100 (grey) to 100, 0 neutral.</summary>
    public float Saturation { get; init; }

    /// <summary>−100 (toward blue) to 100 (toward amber), 0 neutral.</summary>
    public float Temperature { get; init; }

    /// <summary>How much of the light above <see cref="BloomThreshold"/> bleeds into its surroundings; 0 off.</summary>
    public float BloomIntensity { get; init; }

    /// <summary>Linear brightness where the glow starts.</summary>
    public float BloomThreshold { get; init; } = 1f;

    /// <summary>0 to 1: how dark the corners get.</summary>
    public float VignetteIntensity { get; init; }

    /// <summary>0 to 1: how soft the vignette's edge is.</summary>
    public float VignetteSmoothness { get; init; } = 0.2f;

    /// <summary>0 (none) to 4: shade in creases and corners.</summary>
    public float AmbientOcclusionIntensity { get; init; }
}
