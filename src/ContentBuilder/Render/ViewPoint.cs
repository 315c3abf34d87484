using System.Numerics;

namespace KagemiContent.Render;

/// <summary>
/// A camera as the scene has it: it looks along its forward axis, and its right axis is up × forward,
/// so that a camera looking down at the front of a blade (forward −y, up +z) sees +x, the edge, to its right.
/// Zero <see cref="FovY"/> makes an orthographic view <see cref="OrthoHeight"/> units tall.
/// </summary>
internal sealed record ViewPoint(Vector3 Eye, Vector3 Forward, Vector3 Up, float FovY, float OrthoHeight = 0)
{
    public Vector3 F => Vector3.Normalize(Forward);
    public Vector3 R => Vector3.Normalize(Vector3.Cross(Up, F));
    public Vector3 U => Vector3.Cross(F, R);

    public static ViewPoint LookAt(Vector3 eye, Vector3 target, Vector3 up, float fovY) => new(eye, target - eye, up, fovY);

    public static ViewPoint Ortho(Vector3 centre, Vector3 forward, Vector3 up, float height) =>
        new(centre - Vector3.Normalize(forward) * 500, forward, up, 0, height);
}
