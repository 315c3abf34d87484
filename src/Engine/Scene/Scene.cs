namespace Kagemi.Engine;

/// <summary>A loaded set of root objects. Several scenes can be loaded side by side.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal Scene(string name) => Name = name;

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
        {
            yield return r;
            foreach (var t in r.Transform.Descendants()) yield return t.GameObject;
        }
    }

    /// <summary>The object at a slash path whose first part is a root of this scene.</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Trim('/').Split('/', 2);
        var root = roots.FirstOrDefault(r => r.Name == parts[0]);
        return root == null || parts.Length == 1 ? root : root.Find(parts[1]);
    }

    public override string ToString() => Name;
}
