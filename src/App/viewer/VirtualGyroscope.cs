using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The motion sensor; readings are taken when asked, and are zero while it is switched off, as the device's are.</summary>
public sealed class VirtualGyroscope
{
    public bool enabled
    {
        get => Input.GyroEnabled;
        set => Input.GyroEnabled = value;
    }

    public Quaternion attitude => enabled ? Input.Attitude : Quaternion.Identity;

    /// <summary>Direction and size of gravity in the device's frame, in g.</summary>
    public Vector3 gravity => enabled ? Input.Gravity : Vector3.Zero;

    /// <summary>Radians per second about the device's axes.</summary>
    public Vector3 rotationRate => enabled ? Input.RotationRate : Vector3.Zero;

    // The desktop's twist keys and the platforms this runs on report no bias of their own.
    public Vector3 rotationRateUnbiased => rotationRate;
}
