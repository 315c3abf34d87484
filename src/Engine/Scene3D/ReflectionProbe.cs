using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Surroundings seen from one point, for reflections on the metal: the window captures a cube
/// map from the probe's position the first frame it is drawn (and again after <see cref="RenderProbe"/>),
/// prefiltered so rough surfaces get blurrier reflections. Where several probes cover a point the
/// one with the higher <see cref="Importance"/> wins.
/// </summary>
public sealed class ReflectionProbe : Component
{
    internal static readonly List<ReflectionProbe> live = new();

    public int Importance = 1;
    public float Intensity = 1f;

    /// <summary>The box the probe covers, centred on its object, before the object's scale stretches it.</summary>
    public Vector3 Size = new(10, 10, 10);

    /// <summary>Edge of each cube face in pixels.</summary>
    public int Resolution = 128;

    /// <summary>Layer mask of what the capture sees.</summary>
    public int CullingMask = -1;

    /// <summary>Bumped to ask for a new capture.</summary>
    public int CaptureVersion { get; private set; }

    public static IEnumerable<ReflectionProbe> Active => live.Where(p => p.IsActiveAndEnabled);

    public void RenderProbe() => CaptureVersion++;

    protected override void OnEnabled() => live.Add(this);
    protected override void OnDisabled() => live.Remove(this);

    public Bounds Bounds
    {
        get
        {
            var c = Transform.Position;
            // A scene file sizes the box to its sword by scaling the probe's object.
            var half = Size * Vector3.Abs(Transform.LossyScale) / 2;
            return new Bounds(c - half, c + half);
        }
    }
}
