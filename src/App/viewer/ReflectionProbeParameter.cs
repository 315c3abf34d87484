using System.Numerics;
using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>"{0}/Param/reflectionparameter": where a sword's reflection probe sits and how strong it is.</summary>
public sealed class ReflectionProbeParameter
{
    // Set by the JSON reader, by these names.
#pragma warning disable CS0649
    [JsonInclude] private Vector3 position;
    [JsonInclude] private Vector3 rotation;
    [JsonInclude] private Vector3 scale;
    [JsonInclude] private int importance;
    [JsonInclude] private float intensity;
#pragma warning restore CS0649

    public Vector3 Position => position;
    public Vector3 Rotation => rotation;
    public Vector3 Scale => scale;
    public int Importance => importance;
    public float Intensity => intensity;

    public void Build(GameObject? probeObject)
    {
        if (probeObject == null) return;
        Log.Debug("importance: " + importance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var t = probeObject.Transform;
        t.Position = position;
        t.Rotation = QuaternionMath.FromEulerDegrees(rotation);
        t.LocalScale = scale;
        if (probeObject.GetComponent<ReflectionProbe>() is not { } probe) return;
        probe.Importance = importance;
        probe.Intensity = intensity;
        // Captured where the probe stood before the file came; the surroundings are seen anew from its place.
        probe.RenderProbe();
    }
}
