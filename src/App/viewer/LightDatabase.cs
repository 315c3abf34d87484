using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>"{0}/Param/lightparameter": the lights a sword tunes in the shared environment.</summary>
public sealed class LightDatabase
{
    // Set by the JSON reader, by these names.
#pragma warning disable CS0649
    [JsonInclude] private List<LightParameter>? lightParameters;
#pragma warning restore CS0649

    public IReadOnlyList<LightParameter> LightParameters => lightParameters ?? [];

    /// <summary>
    /// Sets up the lights below "Lights" in list order: the two movable lights by name, any other
    /// path gets a new clone of <paramref name="lightBase"/> named "Light" below it. An entry whose
    /// object is missing, or whose kind is none the engine knows, is skipped.
    /// </summary>
    public void Build(GameObject? lightBase, GameObject? lights)
    {
        if (lights == null) return;
        foreach (var p in LightParameters)
        {
            if (p == null || !Enum.IsDefined(typeof(LightType), p.Type)) continue;
            GameObject? target;
            if (p.Path is "MoveLight" or "TouchMoveLight") target = lights.Find(p.Path);
            else
            {
                var parent = string.IsNullOrEmpty(p.Path) ? null : lights.Find(p.Path);
                if (parent == null || lightBase == null) continue;
                target = GameObject.Instantiate(lightBase);
                target.Name = "Light";
                target.Transform.SetParent(parent.Transform, worldPositionStays: true);
                target.SetActive(true);
            }
            if (target?.GetComponent<Light>() is not { } light) continue;
            target.Transform.Rotation = QuaternionMath.FromEulerDegrees(p.Rotation);
            light.Type = (LightType)p.Type;
            if (light.Type == LightType.Point) light.Range = p.Range;
            light.Intensity = p.Intensity;
            light.Color = p.Color;
        }
    }
}
