namespace Kagemi.Engine;

/// <summary>
/// Puts a mesh with its material into the 3D scene at its object's transform; every camera whose
/// culling mask has the object's layer draws it.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal static readonly List<MeshRenderer> live = new();

    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>
    /// Whether reflection probes capture this surface. A probe is captured once and kept, so it is
    /// for the still surroundings: a movable object it lights (a sword in its case) is left out, or it
    /// would mirror itself from a point inside it and its kept capture would go stale as it moves.
    /// </summary>
    public bool SeenByProbes = true;

    public static IEnumerable<MeshRenderer> Active => live.Where(r => r.IsActiveAndEnabled && r.Mesh != null);

    protected override void OnEnabled() => live.Add(this);
    protected override void OnDisabled() => live.Remove(this);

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
