/*
 * Reads one glTF file into a GltfModel, with ReadModel as the entry point. It reads materials,
 * meshes and nodes in that order, because each later list refers to the one before by index and is
 * checked against its length, and finds the root nodes last. The small JSON helpers at the end
 * answer null or an empty sequence for a value that is absent or of the wrong kind, leaving the
 * caller to pick a default or fail through GltfBinary.Bad with the file's name.
 */
using System.Numerics;
using System.Text.Json;

namespace Kagemi.Engine;

/// <summary>Turns the JSON of one glTF file and its binary chunk into engine types.</summary>
internal sealed partial class GltfReader(JsonElement root, ReadOnlyMemory<byte> bin, string name)
{
    /// <summary>
    /// The glTF mode for separate triangles, also assumed when a primitive gives no mode.
    /// </summary>
    private const int Triangles = 4;

    public GltfModel ReadModel()
    {
        var asset = Get(root, "asset");
        // Only a declared version is tested: 2.0 and 2.1 pass, 1.0 fails, and a file without one
        // is read as it is.
        if (asset is { } a && Str(a, "version") is { } v && !v.StartsWith('2'))
            throw GltfBinary.Bad(name, $"it declares glTF {v}; export it as glTF 2.0");
        // ToArray makes each list complete before the next step needs its length; a lazy sequence
        // would also read everything again on each pass.
        var materials = Array(root, "materials").Select(ReadMaterial).ToArray();
        var meshes = Array(root, "meshes").Select((m, i) => ReadMesh(m, i, materials.Length)).ToArray();
        var nodes = Array(root, "nodes").Select((n, i) => ReadNode(n, i, meshes.Length)).ToArray();
        return new GltfModel { Materials = materials, Meshes = meshes, Nodes = nodes, RootNodes = RootNodes(nodes) };
    }

    private GltfMesh ReadMesh(JsonElement mesh, int index, int materialCount)
    {
        var meshName = Str(mesh, "name") ?? $"mesh_{index}";
        var primitives = new List<GltfPrimitive>();
        var k = 0;
        foreach (var p in Array(mesh, "primitives"))
        {
            var mode = Int(p, "mode") ?? Triangles;
            if (mode != Triangles) throw GltfBinary.Bad(name, $"mesh '{meshName}' draws mode {mode}; only triangle lists are read, triangulate it on export");
            var attributes = Get(p, "attributes") ?? throw GltfBinary.Bad(name, $"a primitive of mesh '{meshName}' has no attributes");
            var positionsAt = Int(attributes, "POSITION") ?? throw GltfBinary.Bad(name, $"a primitive of mesh '{meshName}' has no POSITION");
            var positions = ReadVector3(positionsAt);
            var normals = Int(attributes, "NORMAL") is { } n ? ReadVector3(n) : null;
            var uvs = Int(attributes, "TEXCOORD_0") is { } t ? ReadVector2(t) : null;
            var tangents = Int(attributes, "TANGENT") is { } g ? ReadVector4(g) : null;
            // Without indices, each three positions in turn form a triangle: 6 positions give 0 to
            // 5, two triangles.
            var indices = Int(p, "indices") is { } ix ? ReadIndices(ix) : Enumerable.Range(0, positions.Length).ToArray();
            var material = Int(p, "material");
            // No material is allowed and stays null, for which GltfModel makes a default one; an
            // index out of range would fail only later, when the template is built.
            if (material is { } mi && (mi < 0 || mi >= materialCount))
                throw GltfBinary.Bad(name, $"mesh '{meshName}' uses material {mi} of {materialCount}");
            // The first primitive keeps the mesh's name, later ones get a suffix: door, door_1,
            // door_2.
            var primitiveName = k == 0 ? meshName : $"{meshName}_{k}";
            // The Mesh constructor checks attribute lengths, index range and the multiple of
            // three; its ArgumentException is turned into an error that names the file.
            try { primitives.Add(new GltfPrimitive(new Mesh(primitiveName, positions, indices, normals, uvs, tangents), material)); }
            catch (ArgumentException e) { throw GltfBinary.Bad(name, e.Message.TrimEnd('.')); }
            k++;
        }
        return new GltfMesh(meshName, primitives);
    }

    /// <summary>
    /// Child indices are taken unchecked here, since a child may come later in the list than its
    /// parent; RootNodes checks them once all nodes are read.
    /// </summary>
    private GltfNode ReadNode(JsonElement node, int index, int meshCount)
    {
        var nodeName = Str(node, "name") ?? $"node_{index}";
        var mesh = Int(node, "mesh");
        if (mesh is { } m && (m < 0 || m >= meshCount)) throw GltfBinary.Bad(name, $"node '{nodeName}' uses mesh {m} of {meshCount}");
        var children = Array(node, "children").Select(c => c.GetInt32()).ToArray();
        var translation = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        if (Floats(node, "matrix") is { Length: 16 } f)
        {
            // glTF stores the matrix column by column, which is the row layout of System.Numerics.
            var matrix = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            // GltfNode keeps translation, rotation and scale apart, so a matrix that cannot be
            // split into them, such as a sheared one, has no place to go.
            if (!Matrix4x4.Decompose(matrix, out scale, out rotation, out translation))
                throw GltfBinary.Bad(name, $"the matrix of node '{nodeName}' is not a rotation, scale and move; export it with TRS values");
        }
        // Separate values are read after the matrix and replace its parts; a part given by neither
        // keeps its identity value.
        if (Floats(node, "translation") is { Length: 3 } tr) translation = new Vector3(tr[0], tr[1], tr[2]);
        // glTF orders a rotation x, y, z, w, as the Quaternion constructor does.
        if (Floats(node, "rotation") is { Length: 4 } ro) rotation = new Quaternion(ro[0], ro[1], ro[2], ro[3]);
        if (Floats(node, "scale") is { Length: 3 } sc) scale = new Vector3(sc[0], sc[1], sc[2]);
        return new GltfNode(nodeName, mesh, children, translation, rotation, scale);
    }

    /// <summary>
    /// Also validates the child indices of every node, on which GltfModel depends when it walks the
    /// tree and indexes Nodes directly.
    /// </summary>
    private int[] RootNodes(GltfNode[] nodes)
    {
        foreach (var n in nodes)
            foreach (var c in n.Children)
                if (c < 0 || c >= nodes.Length) throw GltfBinary.Bad(name, $"node '{n.Name}' has child {c} of {nodes.Length}");
        var scenes = Array(root, "scenes").ToArray();
        if (scenes.Length > 0)
        {
            // A missing scene number means the first scene, and one out of range is clamped: 5
            // with two scenes picks scene 1.
            var scene = scenes[Math.Clamp(Int(root, "scene") ?? 0, 0, scenes.Length - 1)];
            var listed = Array(scene, "nodes").Select(e => e.GetInt32()).ToArray();
            foreach (var r in listed)
                if (r < 0 || r >= nodes.Length) throw GltfBinary.Bad(name, $"the scene lists node {r} of {nodes.Length}");
            return listed;
        }
        // Without scenes, the roots are the nodes no other lists as a child: if node 0 has child 1
        // and node 2 stands alone, the roots are 0 and 2.
        var isChild = nodes.SelectMany(n => n.Children).ToHashSet();
        return Enumerable.Range(0, nodes.Length).Where(i => !isChild.Contains(i)).ToArray();
    }

    /// <summary>
    /// A missing key, a JSON null and an owner that is not an object all give null. The kind is
    /// tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static JsonElement? Get(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    private static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
        Get(e, key) is { ValueKind: JsonValueKind.Array } a ? a.EnumerateArray() : [];

    private static string? Str(JsonElement e, string key) => Get(e, key) is { ValueKind: JsonValueKind.String } s ? s.GetString() : null;

    /// <summary>
    /// A number that is no 32-bit integer, such as 1.5 or 3000000000, counts as absent, so the
    /// caller's default or error applies.
    /// </summary>
    private static int? Int(JsonElement e, string key) => Get(e, key) is { ValueKind: JsonValueKind.Number } n && n.TryGetInt32(out var i) ? i : null;

    private static float? Float(JsonElement e, string key) => Get(e, key) is { ValueKind: JsonValueKind.Number } n ? n.GetSingle() : null;

    /// <summary>
    /// The length is not checked here; callers match on the one they need and ignore other lengths.
    /// </summary>
    private static float[]? Floats(JsonElement e, string key) =>
        Get(e, key) is { ValueKind: JsonValueKind.Array } a ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : null;
}
