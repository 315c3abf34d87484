using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

public static class VirtualAcceleration
{
    /// <summary>What the accelerometer feels, in g (gravity included).</summary>
    public static Vector3 acceleration => Input.Acceleration;
}
