using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

/// <summary>Small 3D scenes for tests: boxes with flat-shaded faces, cameras and lights.</summary>
public static class SceneKit
{
    /// <summary>
    /// A grey plaster plate in front of a camera in the dark, lit only by a weak key light (returned):
    /// the stage the light-switching tests add their lamps to.
    /// </summary>
    public static Light LampStage()
    {
        var camera = Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
        (camera.FieldOfView, camera.BackgroundColor) = (40, Color.Black);
        RenderSettings.AmbientLight = Color.Black;
        var plaster = new Material { Name = "plaster", BaseColorFactor = new Color(0.7f, 0.7f, 0.7f), MetallicFactor = 0, RoughnessFactor = 0.8f };
        GameObject.Instantiate(Model("plate", Box(new Vector3(0.4f, 0.4f, 0.01f)), plaster));
        return Light("Key", LightType.Directional, Vector3.Zero, new Vector3(0.3f, -0.2f, 1f), Color.White, 0.4f);
    }

    /// <summary>A box of the given size centred on the origin, 24 vertices so each face has its own normal and tangent.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tangents = new List<Vector4>();
        var indices = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var b = positions.Count;
            // u × v = n keeps the corners counter-clockwise seen from outside.
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * h);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
                tangents.Add(new Vector4(u, 1));
            }
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), tangents.ToArray());
    }

    public static GameObject Model(string name, Mesh mesh, Material material, int layer = Layers.Default)
    {
        var o = GameObject.CreateDetached(name);
        o.Layer = layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    public static Camera Camera(string name, Vector3 position, Vector3 lookAt, int cullingMask = -1)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = LookRotation(lookAt - position);
        var c = o.AddComponent<Camera>();
        c.CullingMask = cullingMask;
        return c;
    }

    public static Light Light(string name, LightType type, Vector3 position, Vector3 direction, Color color, float intensity)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = LookRotation(direction);
        var l = o.AddComponent<Light>();
        (l.Type, l.Color, l.Intensity) = (type, color, intensity);
        return l;
    }

    /// <summary>The rotation that turns the forward axis (+Z) to a direction, keeping world up as up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
