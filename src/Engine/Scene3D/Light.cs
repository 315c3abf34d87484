using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A light of the 3D scene, shining along its object's forward axis (spot, directional, and the
/// one-sided area lights) or all around (point). Colours are sRGB as picked; lighting happens in
/// linear light. Intensity scales the colour: radiance for a directional light, radiant intensity
/// at one unit for the others.
/// </summary>
public sealed class Light : Component
{
    internal static readonly List<Light> live = new();

    public LightType Type = LightType.Spot;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Distance where a spot or point light has faded to nothing.</summary>
    public float Range = 10f;

    /// <summary>Full angle of a spot light's cone in degrees.</summary>
    public float SpotAngle = 30f;

    /// <summary>Full angle inside which a spot light is at full strength.</summary>
    public float InnerSpotAngle = 21.8f;

    /// <summary>Width and height of a rectangle light; a disc light's radius is <c>X</c>.</summary>
    public Vector2 AreaSize = Vector2.One;

    public static IEnumerable<Light> Active => live.Where(l => l.IsActiveAndEnabled);

    protected override void OnEnabled() => live.Add(this);
    protected override void OnDisabled() => live.Remove(this);
}
