namespace Kagemi.Engine;

/// <summary>
/// Puts a camera's picture through the post-processing volumes on <see cref="VolumeLayer"/>.
/// A camera without one still gets the default tone curve, nothing else.
/// </summary>
public sealed class PostProcessLayer : Component
{
    /// <summary>Where volumes are looked up from; none means the camera's own object.</summary>
    public Transform? VolumeTrigger;

    /// <summary>Layer mask of the volumes that apply (bit n for layer n).</summary>
    public int VolumeLayer = -1;
}
