using System.Numerics;

namespace Kagemi.Engine;

/// <summary>What a glTF file holds, read into engine types, ready to become a scene template.</summary>
public sealed class GltfModel
{
    public required IReadOnlyList<Material> Materials { get; init; }
    public required IReadOnlyList<GltfMesh> Meshes { get; init; }
    public required IReadOnlyList<GltfNode> Nodes { get; init; }

    /// <summary>The nodes of the file's scene that have no parent.</summary>
    public required IReadOnlyList<int> RootNodes { get; init; }

    /// <summary>The box around every primitive, placed by its node transforms.</summary>
    public Bounds Bounds
    {
        get
        {
            Bounds? all = null;
            foreach (var (mesh, world) in Placed())
                foreach (var p in mesh.Primitives)
                {
                    var b = Transformed(p.Mesh.Bounds, world);
                    all = all?.Encapsulate(b) ?? b;
                }
            return all ?? default;
        }
    }

    /// <summary>
    /// A detached object tree, one object per node (or per mesh when the file has no nodes), each
    /// drawn primitive as a <see cref="MeshRenderer"/>. Clone it into a scene with
    /// <see cref="GameObject.Instantiate"/>; the copies share the meshes, materials and textures.
    /// </summary>
    public GameObject CreateTemplate(string name)
    {
        var root = GameObject.CreateDetached(name);
        if (Nodes.Count == 0)
        {
            foreach (var mesh in Meshes) AddMesh(CreateChild(root, mesh.Name), mesh);
            return root;
        }
        foreach (var index in RootNodes) AddNode(root, index, 0);
        return root;
    }

    private void AddNode(GameObject parent, int index, int depth)
    {
        if (depth > Nodes.Count) throw new InvalidDataException($"The node '{Nodes[index].Name}' is its own ancestor; re-export the model.");
        var node = Nodes[index];
        var obj = CreateChild(parent, node.Name);
        obj.Transform.LocalPosition = node.Translation;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Mesh is { } m) AddMesh(obj, Meshes[m]);
        foreach (var child in node.Children) AddNode(obj, child, depth + 1);
    }

    private void AddMesh(GameObject obj, GltfMesh mesh)
    {
        if (mesh.Primitives.Count == 1)
        {
            AddRenderer(obj, mesh.Primitives[0]);
            return;
        }
        for (var i = 0; i < mesh.Primitives.Count; i++) AddRenderer(CreateChild(obj, $"{mesh.Name}_{i}"), mesh.Primitives[i]);
    }

    private void AddRenderer(GameObject obj, GltfPrimitive p)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = p.Mesh;
        r.Material = p.Material is { } i ? Materials[i] : new Material { Name = "default" };
    }

    private static GameObject CreateChild(GameObject parent, string name)
    {
        var child = GameObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private IEnumerable<(GltfMesh Mesh, Matrix4x4 World)> Placed()
    {
        if (Nodes.Count == 0)
        {
            foreach (var m in Meshes) yield return (m, Matrix4x4.Identity);
            yield break;
        }
        var stack = new Stack<(int Node, Matrix4x4 Parent, int Depth)>(RootNodes.Select(r => (r, Matrix4x4.Identity, 0)));
        while (stack.Count > 0)
        {
            var (i, parent, depth) = stack.Pop();
            if (depth > Nodes.Count) yield break;
            var n = Nodes[i];
            var world = n.LocalMatrix * parent;
            if (n.Mesh is { } m) yield return (Meshes[m], world);
            foreach (var c in n.Children) stack.Push((c, world, depth + 1));
        }
    }

    private static Bounds Transformed(Bounds b, Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
        return Bounds.Of(corners);
    }
}
