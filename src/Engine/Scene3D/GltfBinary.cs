using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Kagemi.Engine;

/// <summary>
/// Reads glTF 2.0 binary files (.glb) into the engine's model types: triangle primitives, the
/// metallic-roughness material with its embedded PNG or JPEG pictures, node transforms. Units stay
/// the file's; the axes go from glTF's right-handed frame to the engine's left-handed one by
/// mirroring x (see <see cref="ToEngine(Vector3)"/>), so a model is not shown mirrored.
/// </summary>
public static class GltfBinary
{
    /// <summary>Reads a whole file; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static GltfModel Read(byte[] glb, string name = "model")
    {
        var root = Parse(glb, name);
        var pictures = DecodePictures(root, name);
        var materials = root.LogicalMaterials.Select(m => ReadMaterial(m, pictures, name)).ToArray();
        var meshes = root.LogicalMeshes.Select(m => ReadMesh(m, name)).ToArray();
        var nodes = root.LogicalNodes.Select(n => ReadNode(n, name)).ToArray();
        var roots = (root.DefaultScene?.VisualChildren ?? root.LogicalNodes.Where(n => n.VisualParent == null))
            .Select(n => n.LogicalIndex).ToArray();
        return new GltfModel { Materials = materials, Meshes = meshes, Nodes = nodes, RootNodes = roots };
    }

    private static ModelRoot Parse(byte[] glb, string name)
    {
        if (glb.Length < 12 || glb[0] != 'g' || glb[1] != 'l' || glb[2] != 'T' || glb[3] != 'F')
            throw Bad(name, "it does not start with the glTF binary header; export the model as .glb");
        try
        {
            // The pictures are decoded by the engine itself, with its size limit, not by the reader.
            return ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.Strict, ImageDecoder = _ => true });
        }
        catch (Exception e) when (e is ModelException or InvalidDataException or JsonException or IOException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            throw Bad(name, $"{e.Message.TrimEnd('.')}; re-export it as glTF 2.0 binary with every buffer and picture embedded");
        }
    }

    /// <summary>
    /// Decodes every picture a material uses, side by side: a sword's maps are a few large PNGs, and
    /// one after another they are most of the time a model takes to read.
    /// </summary>
    private static Dictionary<int, Texture> DecodePictures(ModelRoot root, string name)
    {
        var images = root.LogicalMaterials
            .SelectMany(m => new[] { "BaseColor", "MetallicRoughness", "Normal" }.Select(c => m.FindChannel(c)?.Texture?.PrimaryImage).Append(DetailOf(m, name)?.Texture.PrimaryImage))
            .OfType<SharpGLTF.Schema2.Image>().DistinctBy(i => i.LogicalIndex).ToArray();
        var decoded = new Texture[images.Length];
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        try { Parallel.For(0, images.Length, workers, i => decoded[i] = DecodePicture(images[i], name)); }
        catch (AggregateException e) when (e.InnerException is InvalidDataException bad) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(bad); }
        return images.Select((image, i) => (image.LogicalIndex, decoded[i])).ToDictionary();
    }

    private static Texture DecodePicture(SharpGLTF.Schema2.Image image, string name)
    {
        var label = $"{name}/{image.Name ?? "image_" + image.LogicalIndex}";
        Texture? decoded;
        try { decoded = Texture.Decode(image.Content.Content.ToArray(), label); }
        catch (InvalidDataException e) { throw Bad(name, e.Message.TrimEnd('.')); }
        if (decoded == null) throw Bad(name, $"picture {image.LogicalIndex} is not a PNG or JPEG that decodes");
        // A material picture is drawn with mip levels; made here, beside the other pictures' decoding, not on the UI thread.
        decoded.MipLevels = MipChain.Build(decoded.Pixels, decoded.Width, decoded.Height);
        return decoded;
    }

    /// <summary>The material's detail map, named by its extras (see <see cref="DetailKey"/>), or none.</summary>
    private static (SharpGLTF.Schema2.Texture Texture, Vector2 Scale, float Strength)? DetailOf(SharpGLTF.Schema2.Material m, string name)
    {
        if (m.Extras is not JsonObject extras || !extras.TryGetPropertyValue(DetailKey, out var node) || node is not JsonObject detail) return null;
        var where = $"the detail map of material '{m.Name ?? m.LogicalIndex.ToString()}'";
        static bool Number<T>(JsonNode? n, out T value) where T : struct
        {
            value = default;
            return n is JsonValue v && v.TryGetValue(out value);
        }
        if (!Number<int>(detail["texture"], out var index)) throw Bad(name, $"{where} is not {{ \"texture\": index, \"scale\": [u, v], \"strength\": k }}; rebuild the model");
        var textures = m.LogicalParent.LogicalTextures;
        if (index < 0 || index >= textures.Count) throw Bad(name, $"{where} names texture {index}, which the file does not have; rebuild the model");
        var scale = Vector2.One;
        if (detail["scale"] is JsonArray { Count: 2 } s && Number<float>(s[0], out var su) && Number<float>(s[1], out var sv)) scale = new Vector2(su, sv);
        var strength = Number<float>(detail["strength"], out var k) ? k : 1f;
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || scale.X <= 0 || scale.Y <= 0 || !float.IsFinite(strength))
            throw Bad(name, $"{where} has scale {scale.X}, {scale.Y} and strength {strength}; the scale must be positive and both finite");
        return (textures[index], scale, strength);
    }

    /// <summary>The key in a material's extras that names its tiling detail map.</summary>
    public const string DetailKey = "detail";

    private static Material ReadMaterial(SharpGLTF.Schema2.Material m, Dictionary<int, Texture> pictures, string name)
    {
        var material = new Material { Name = m.Name ?? $"material_{m.LogicalIndex}", DoubleSided = m.DoubleSided };
        if (m.FindChannel("BaseColor") is { } baseColor)
        {
            var c = baseColor.Color;
            material.BaseColorFactor = new Color(c.X, c.Y, c.Z, c.W);
            material.BaseColorTexture = Picture(baseColor.Texture, pictures);
        }
        if (m.FindChannel("MetallicRoughness") is { } metalRough)
        {
            material.MetallicFactor = metalRough.GetFactor("MetallicFactor");
            material.RoughnessFactor = metalRough.GetFactor("RoughnessFactor");
            material.MetallicRoughnessTexture = Picture(metalRough.Texture, pictures);
        }
        if (m.FindChannel("Normal") is { } normal)
        {
            material.NormalScale = normal.GetFactor("NormalScale");
            material.NormalTexture = Picture(normal.Texture, pictures);
        }
        if (DetailOf(m, name) is { } detail)
        {
            material.DetailNormalTexture = Picture(detail.Texture, pictures);
            material.DetailScale = detail.Scale;
            material.DetailStrength = detail.Strength;
        }
        return material;
    }

    private static Texture? Picture(SharpGLTF.Schema2.Texture? texture, Dictionary<int, Texture> pictures) =>
        texture?.PrimaryImage is { } image ? pictures[image.LogicalIndex] : null;

    private static GltfMesh ReadMesh(SharpGLTF.Schema2.Mesh mesh, string name)
    {
        var meshName = mesh.Name ?? $"mesh_{mesh.LogicalIndex}";
        var primitives = new List<GltfPrimitive>();
        foreach (var p in mesh.Primitives)
        {
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                throw Bad(name, $"mesh '{meshName}' draws {p.DrawPrimitiveType}; only triangle lists are read, triangulate it on export");
            var positions = p.GetVertexAccessor("POSITION")?.AsVector3Array().Select(ToEngine).ToArray()
                ?? throw Bad(name, $"a primitive of mesh '{meshName}' has no POSITION");
            var normals = p.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(ToEngine).ToArray();
            var uvs = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().ToArray();
            var tangents = p.GetVertexAccessor("TANGENT")?.AsVector4Array().Select(ToEngineTangent).ToArray();
            var indices = p.IndexAccessor == null
                ? Enumerable.Range(0, positions.Length).ToArray()
                : p.GetIndices().Select(i => i > int.MaxValue ? -1 : (int)i).ToArray();
            FlipWinding(indices);
            var primitiveName = primitives.Count == 0 ? meshName : $"{meshName}_{primitives.Count}";
            try { primitives.Add(new GltfPrimitive(new Mesh(primitiveName, positions, indices, normals, uvs, tangents), p.Material?.LogicalIndex)); }
            catch (ArgumentException e) { throw Bad(name, e.Message.TrimEnd('.')); }
        }
        return new GltfMesh(meshName, primitives);
    }

    private static GltfNode ReadNode(Node node, string name)
    {
        var nodeName = node.Name ?? $"node_{node.LogicalIndex}";
        var children = node.VisualChildren.Select(c => c.LogicalIndex).ToArray();
        if (!Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
            throw Bad(name, $"the matrix of node '{nodeName}' is not a rotation, scale and move; export it with TRS values");
        var t = node.LocalTransform;
        // A file with separate values keeps them exactly; only a matrix needs taking apart.
        if (!t.IsMatrix) (scale, rotation, translation) = (t.Scale, t.Rotation, t.Translation);
        return new GltfNode(nodeName, node.Mesh?.LogicalIndex, children, ToEngine(translation), ToEngine(rotation), scale);
    }

    /// <summary>
    /// A point or direction of the file in the engine's frame: glTF is right-handed, the engine
    /// left-handed with the same y up and z forward, so x changes sign. Everything placed in the
    /// scene by the content's own files is written in this frame too.
    /// </summary>
    public static Vector3 ToEngine(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A rotation of the file in the engine's frame: mirroring x reverses turns about y and z.</summary>
    public static Quaternion ToEngine(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    // The mirror turns the bitangent the shader derives from normal and tangent round, so the sign flips with x.
    private static Vector4 ToEngineTangent(Vector4 t) => new(-t.X, t.Y, t.Z, -t.W);

    // A mirrored triangle winds the other way; swapping two corners keeps its front face outward.
    private static void FlipWinding(int[] indices)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    internal static InvalidDataException Bad(string name, string why) => new($"The model '{name}' cannot be read: {why}.");
}
