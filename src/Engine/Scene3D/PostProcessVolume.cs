using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A region of the scene with its post-processing look. A global volume applies everywhere;
/// a local one only while the camera's trigger is inside its box (<see cref="Size"/> around the
/// object, scaled by its transform). The highest priority wins among those that apply.
/// </summary>
public sealed class PostProcessVolume : Component
{
    internal static readonly List<PostProcessVolume> live = new();

    public bool IsGlobal = true;
    public float Priority;

    /// <summary>0 to 1: how far the profile moves the picture away from neutral.</summary>
    public float Weight = 1f;

    public Vector3 Size = Vector3.One;

    /// <summary>The volume's own profile; none leaves the picture neutral.</summary>
    public PostProcessSettings? Profile;

    public static IEnumerable<PostProcessVolume> Active => live.Where(v => v.IsActiveAndEnabled);

    protected override void OnEnabled() => live.Add(this);
    protected override void OnDisabled() => live.Remove(this);

    internal bool Contains(Vector3 world)
    {
        if (IsGlobal) return true;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(world, inv);
        var half = Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>The settings a camera gets: the profile of the strongest volume that applies to it, weighted.</summary>
    public static PostProcessSettings Resolve(Camera camera)
    {
        var layer = camera.GetComponent<PostProcessLayer>();
        if (layer is not { IsActiveAndEnabled: true }) return PostProcessSettings.Neutral;
        var at = (layer.VolumeTrigger ?? camera.Transform).Position;
        PostProcessVolume? best = null;
        foreach (var v in Active)
        {
            if (v.Profile == null || v.Weight <= 0 || (layer.VolumeLayer & (1 << v.GameObject.Layer)) == 0 || !v.Contains(at)) continue;
            if (best == null || v.Priority >= best.Priority) best = v;
        }
        return best == null ? PostProcessSettings.Neutral : Weighted(best.Profile!, Math.Clamp(best.Weight, 0f, 1f));
    }

    private static PostProcessSettings Weighted(PostProcessSettings p, float w)
    {
        if (w >= 1f) return p;
        var n = PostProcessSettings.Neutral;
        float L(float a, float b) => a + (b - a) * w;
        return p with
        {
            Exposure = L(n.Exposure, p.Exposure),
            Contrast = L(n.Contrast, p.Contrast),
            Saturation = L(n.Saturation, p.Saturation),
            Temperature = L(n.Temperature, p.Temperature),
            BloomIntensity = L(n.BloomIntensity, p.BloomIntensity),
            VignetteIntensity = L(n.VignetteIntensity, p.VignetteIntensity),
            AmbientOcclusionIntensity = L(n.AmbientOcclusionIntensity, p.AmbientOcclusionIntensity),
        };
    }
}
