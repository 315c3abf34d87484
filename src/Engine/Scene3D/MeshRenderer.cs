namespace Kagemi.Engine;

/// <summary>
/// Puts a mesh with its material into the 3D scene at its object's transform. The UI draw list
/// has no 3D commands yet: the viewer's 3D pass will collect every enabled renderer in the active
/// hierarchy (see <see cref="CollectVisible"/>) and draw it from there.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>The renderers the 3D pass would draw below a root: enabled, active, with a mesh.</summary>
    public static IEnumerable<MeshRenderer> CollectVisible(GameObject root)
    {
        foreach (var t in root.Transform.Descendants().Prepend(root.Transform))
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            if (t.GameObject.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: not null } r) yield return r;
        }
    }
}
