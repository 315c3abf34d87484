using System.Numerics;
using System.Text.Json.Serialization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>"{0}/Param/backgroundparameter": how a sword turns the pictures of its two backgrounds.</summary>
public sealed class BackgroundParameter
{
    // Set by the JSON reader, by these names.
#pragma warning disable CS0649
    [JsonInclude] private Vector3 rotationFront;
    [JsonInclude] private Vector3 rotationBack;
#pragma warning restore CS0649

    public Vector3 RotationFront => rotationFront;
    public Vector3 RotationBack => rotationBack;

    /// <summary>Turns the first child of "Background_front" or "Background_back"; any other object, or one without a child, stays as it is.</summary>
    public void Build(GameObject? background)
    {
        if (background == null || background.Transform.ChildCount == 0) return;
        var rotation = background.Name switch
        {
            "Background_front" => rotationFront,
            "Background_back" => rotationBack,
            _ => (Vector3?)null,
        };
        if (rotation is { } euler) background.Transform.GetChild(0).Rotation = QuaternionMath.FromEulerDegrees(euler);
    }
}
