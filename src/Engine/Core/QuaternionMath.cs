using System.Numerics;

namespace Kagemi.Engine;

/// <summary>Euler angles in degrees (rotation order Z, X, Y, as the scene files write them) to and from quaternions.</summary>
public static class QuaternionMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEulerDegrees(Vector3 e) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of the Z-X-Y composition above (applied Z first).
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Normalize(x * Deg), Normalize(y * Deg), Normalize(z * Deg));
    }

    private static float Normalize(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}
