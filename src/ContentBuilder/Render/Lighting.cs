using System.Numerics;
using KagemiContent.Imaging;

namespace KagemiContent.Render;

/// <summary>
/// The light of a dark exhibition room: a few small lights and what the polished steel mirrors,
/// mostly darkness with one long soft panel of light overhead.
/// </summary>
internal sealed record Lighting(IReadOnlyList<PointLight> Lights, Vector3 PanelDirection, float PanelIntensity, float Ambient, float Exposure = 1f)
{
    /// <summary>What a mirror facing <paramref name="r"/> sees, blurred by <paramref name="roughness"/>.</summary>
    public Vector3 Environment(Vector3 r, float roughness)
    {
        var cos = Vector3.Dot(Vector3.Normalize(r), Vector3.Normalize(PanelDirection));
        var width = 0.08f + roughness * 1.1f;
        var panel = MathF.Exp(-(1 - cos) / (width * width * 0.5f)) * PanelIntensity / (1 + roughness * 2.5f);
        var warm = new Vector3(1f, 0.93f, 0.82f);
        var floor = r.Y < 0 ? 0.6f : 1f;
        return warm * panel + new Vector3(Ambient * 0.8f, Ambient * 0.85f, Ambient) * floor;
    }

    public static Lighting Raking(Vector3 target, Vector3 from, float intensity, Vector3 panel) =>
        new([new PointLight(target + from, new Rgba(1f, 0.96f, 0.9f), intensity)], panel, 0.9f, 0.02f);
}
