using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// A plain solid of the viewing scene's furniture (the cloth under the sword, the stand, the
/// case's light panel), made from the numbers of its scene file. Solids of one shape and size share
/// one mesh, so the environment made anew for every viewing uploads nothing new.
/// </summary>
public sealed class SceneMesh : Component
{
    private static readonly Dictionary<(SceneMeshShape, Vector3), Mesh> shared = new();

    public SceneMeshShape Shape = SceneMeshShape.Plane;

    /// <summary>Width and height of a plane; width, height and depth of a box, in metres.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>sRGB, as picked.</summary>
    public Color BaseColor = Color.White;
    public Texture? BaseColorTexture;
    public float Metallic;
    public float Roughness = 0.8f;

    /// <summary>1 for the usual sheen of a non-metal, 0 for velvet that gives back no highlight.</summary>
    public float Specular = 1f;

    /// <summary>sRGB colour of the light the surface gives off, times <see cref="EmissiveIntensity"/>.</summary>
    public Color Emissive = Color.Black;
    public float EmissiveIntensity;

    protected override void OnCreated()
    {
        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        renderer.CastShadows = Shape == SceneMeshShape.Box;
        renderer.Mesh = MeshOf(Shape, Size);
        // The shader lights in linear light, as glTF's factors are; a colour picked in sRGB and passed
        // as it is comes out many times too bright in the dark tones.
        var baseColor = Scene3DFrame.Linear(BaseColor);
        renderer.Material = new Material
        {
            Name = GameObject.Name,
            BaseColorFactor = new Color(baseColor.X, baseColor.Y, baseColor.Z, BaseColor.A),
            BaseColorTexture = BaseColorTexture,
            MetallicFactor = Metallic,
            RoughnessFactor = Roughness,
            SpecularFactor = Specular,
            EmissiveFactor = Scene3DFrame.Linear(Emissive) * EmissiveIntensity,
        };
    }

    internal static Mesh MeshOf(SceneMeshShape shape, Vector3 size)
    {
        lock (shared)
        {
            if (shared.TryGetValue((shape, size), out var mesh)) return mesh;
            var half = size / 2;
            (Vector3 Normal, float Distance, Vector3 U, Vector3 V)[] faces = shape == SceneMeshShape.Plane
                ? [(-Vector3.UnitZ, 0f, half.Y * Vector3.UnitY, half.X * Vector3.UnitX)]
                :
                [
                    (Vector3.UnitX, half.X, half.Y * Vector3.UnitY, half.Z * Vector3.UnitZ),
                    (-Vector3.UnitX, half.X, half.Z * Vector3.UnitZ, half.Y * Vector3.UnitY),
                    (Vector3.UnitY, half.Y, half.Z * Vector3.UnitZ, half.X * Vector3.UnitX),
                    (-Vector3.UnitY, half.Y, half.X * Vector3.UnitX, half.Z * Vector3.UnitZ),
                    (Vector3.UnitZ, half.Z, half.X * Vector3.UnitX, half.Y * Vector3.UnitY),
                    (-Vector3.UnitZ, half.Z, half.Y * Vector3.UnitY, half.X * Vector3.UnitX),
                ];
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var indices = new List<int>();
            foreach (var (normal, distance, u, v) in faces)
            {
                var first = positions.Count;
                foreach (var (s, t) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    positions.Add(normal * distance + u * s + v * t);
                    normals.Add(normal);
                    uvs.Add(new Vector2((s + 1) / 2, (1 - t) / 2));
                }
                // The engine's front faces wind so that the edges' cross product points out along the normal.
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
            return shared[(shape, size)] = new Mesh($"{shape}_{size.X}x{size.Y}x{size.Z}", positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
        }
    }
}
