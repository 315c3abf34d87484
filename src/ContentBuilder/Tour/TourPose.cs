using System.Numerics;

namespace KagemiContent.Tour;

/// <summary>
/// Where a tour step puts the camera, the touch light and the sword (world, in centimetres as the blade's form is;
/// the tour file writes them in metres; Euler degrees z, x, y as the scene reads them).
/// </summary>
internal sealed record TourPose(Vector3 CameraPosition, Vector3 CameraRotation, Vector3 LightPosition, Vector3 ModelRotation, Vector3 Target)
{
    /// <summary>Vertical field of view the poses are framed for; the viewer's cameras use the same.</summary>
    public const float FieldOfView = 40;

    /// <summary>A camera pitched down by <paramref name="pitch"/> degrees (90 = straight down), <paramref name="span"/> cm of blade in view along its length.</summary>
    public static TourPose Looking(Vector3 target, float pitch, float span, Vector3 lightOffset, bool turned = false)
    {
        var d = span / (2 * MathF.Tan(FieldOfView * MathF.PI / 360));
        var p = pitch * MathF.PI / 180;
        var forward = new Vector3(0, -MathF.Sin(p), MathF.Cos(p));
        return new TourPose(target - forward * d, new Vector3(pitch, 0, 0), target + lightOffset, turned ? new Vector3(0, 0, 180) : Vector3.Zero, target);
    }
}
