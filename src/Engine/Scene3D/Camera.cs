using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis, right and up on the screen
/// being the object's right and up. Its picture fills <see cref="Rect"/>, a rectangle of the
/// logical screen in fractions from the bottom-left, so two cameras can split it. Cameras draw in
/// rising <see cref="Depth"/>, each only the objects whose layer is in its <see cref="CullingMask"/>.
/// Screen points are in canvas units from the bottom-left, as the pointer reports them.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.03f;
    public float FarClipPlane = 100f;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>sRGB, as picked.</summary>
    public Color BackgroundColor = new(0.1f, 0.09f, 0.08f);

    /// <summary>An equirectangular sky picture for <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Texture? Skybox;

    public int CullingMask = -1;
    public RectF Rect = new(0, 0, 1, 1);
    public float Depth;

    public static IEnumerable<Camera> AllCameras => live.Where(c => c.IsActiveAndEnabled);

    /// <summary>The first live camera tagged "MainCamera", or none.</summary>
    public static Camera? Main => AllCameras.FirstOrDefault(c => c.GameObject.Tag == "MainCamera");

    protected override void OnEnabled() => live.Add(this);
    protected override void OnDisabled() => live.Remove(this);

    /// <summary>The camera's rectangle on the logical screen, in canvas units, clipped to the screen.</summary>
    public RectF PixelRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            var r = new RectF(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
            return r.Intersect(new RectF(0, 0, w, h));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Camera placement without scale: a scaled parent must not stretch the picture.</summary>
    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to the camera's view space, which looks down −Z as OpenGL expects (row vectors, v × M).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var toCamera);
            return toCamera * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View space to clip space with depth from −1 (near) to 1 (far), for this camera's aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>A world point on the screen: x, y in canvas units, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var r = PixelRect;
        if (MathF.Abs(local.Z) < 1e-7f) return new Vector3(r.Center, 0);
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndc = new Vector2(local.X / (local.Z * t * Aspect), local.Y / (local.Z * t));
        return new Vector3(r.X + (ndc.X + 1) / 2 * r.Width, r.Y + (ndc.Y + 1) / 2 * r.Height, local.Z);
    }

    /// <summary>The world point under a screen point (canvas units) at z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = r.Width > 0 ? (screen.X - r.X) / r.Width * 2 - 1 : 0;
        var ndcY = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2 - 1 : 0;
        var local = new Vector3(ndcX * t * Aspect * screen.Z, ndcY * t * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (canvas units).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, 1f + NearClipPlane));
        return new Ray(near, far - near);
    }
}
