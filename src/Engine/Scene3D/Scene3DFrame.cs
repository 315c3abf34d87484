using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Everything the 3D pass draws in one frame, gathered from the live cameras, renderers, lights
/// and probes: the window draws it, the headless host keeps it for tests.
/// </summary>
public sealed class Scene3DFrame
{
    /// <summary>One entry per live camera with a non-empty rectangle, in drawing order (rising depth).</summary>
    public List<CameraView> Views { get; } = new();
    public List<LightDraw> Lights { get; } = new();
    public List<ProbeDraw> Probes { get; } = new();

    /// <summary>Linear ambient light for surfaces no probe covers.</summary>
    public Vector3 Ambient { get; private set; }

    public bool IsEmpty => Views.Count == 0;

    public void Clear()
    {
        Views.Clear();
        Lights.Clear();
        Probes.Clear();
    }

    /// <summary>Gathers the frame from the live scene objects.</summary>
    public void Collect()
    {
        Clear();
        Ambient = Linear(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity;
        // A stable sort: cameras of equal depth keep the order they came alive in.
        foreach (var camera in Camera.AllCameras.OrderBy(c => c.Depth))
        {
            var rect = camera.PixelRect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            var view = new CameraView
            {
                Camera = camera,
                Depth = camera.Depth,
                ScreenRect = rect,
                View = camera.ViewMatrix,
                Projection = camera.ProjectionMatrix,
                Position = camera.Transform.Position,
                ClearFlags = camera.ClearFlags,
                Background = Linear(camera.BackgroundColor),
                Skybox = camera.ClearFlags == CameraClearFlags.Skybox ? camera.Skybox : null,
                Post = PostProcessVolume.Resolve(camera),
            };
            foreach (var r in MeshRenderer.Active)
            {
                var layer = r.GameObject.Layer;
                if (!camera.Draws(layer)) continue;
                view.Draws.Add(new MeshDraw(r, r.Mesh!, r.Material ?? DefaultMaterial, r.Transform.LocalToWorld, layer));
            }
            Views.Add(view);
        }
        if (Views.Count == 0) return;
        foreach (var l in Light.Active)
        {
            var t = l.Transform;
            var rotation = t.Rotation;
            Lights.Add(new LightDraw(l, l.Type, t.Position,
                Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation)),
                Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation)),
                Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation)),
                Linear(l.Color) * MathF.Max(0, l.Intensity), MathF.Max(1e-3f, l.Range),
                Math.Clamp(l.SpotAngle, 1f, 179f), Math.Clamp(l.InnerSpotAngle, 0f, Math.Clamp(l.SpotAngle, 1f, 179f)),
                Vector2.Max(l.AreaSize, new Vector2(1e-3f))));
        }
        foreach (var p in ReflectionProbe.Active)
            Probes.Add(new ProbeDraw(p, p.Transform.Position, p.Bounds, p.Importance, MathF.Max(0, p.Intensity), Math.Clamp(p.Resolution, 16, 1024), p.CaptureVersion));
    }

    /// <summary>
    /// Whether two frames show the same 3D picture: cameras, meshes, lights and probes compared by
    /// value, scene objects and materials by identity (a material changed in place asks for its redraw).
    /// </summary>
    public static bool Same(Scene3DFrame a, Scene3DFrame b)
    {
        if (a.Ambient != b.Ambient || a.Views.Count != b.Views.Count
            || !a.Lights.SequenceEqual(b.Lights) || !a.Probes.SequenceEqual(b.Probes)) return false;
        for (var i = 0; i < a.Views.Count; i++)
        {
            CameraView x = a.Views[i], y = b.Views[i];
            if (x.Camera != y.Camera || x.Depth != y.Depth || x.ScreenRect != y.ScreenRect || x.View != y.View
                || x.Projection != y.Projection || x.Position != y.Position || x.ClearFlags != y.ClearFlags
                || x.Background != y.Background || x.Skybox != y.Skybox || !Equals(x.Post, y.Post)
                || !x.Draws.SequenceEqual(y.Draws)) return false;
        }
        return true;
    }

    internal static readonly Material DefaultMaterial = new() { Name = "default", MetallicFactor = 0, RoughnessFactor = 0.5f };

    /// <summary>sRGB as picked to linear light; alpha is dropped.</summary>
    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
