/*
 * Keeps a scale, rotation and position relative to the parent, and works out world values on each
 * read by climbing the parent chain, so moving an ancestor leaves no cached value to refresh. The
 * hierarchy is stored twice, as the parent link and as an entry in the parent's child list or the
 * scene's roots, and SetParent changes both together. Path searches and Descendants go the other
 * way, down the child lists.
 */
using System.Numerics;

namespace Kagemi.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation about the axes in degrees, applied Z, X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionMath.ToEulerDegrees(localRotation);
        set => localRotation = QuaternionMath.FromEulerDegrees(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale, then rotation, then translation.
    /// LocalPosition is read through the virtual property, so a subclass's override reaches the
    /// world matrix too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        // Removes the parent's turn from the wanted one: under a parent at 30° about Y, setting
        // 90° about Y stores 60°.
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so under a turned, unevenly scaled parent it only
    /// approximates the real stretch.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene?.roots.IndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The index counts positions after this child was taken out, and clamping lets
        // int.MaxValue mean the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object under <paramref name="newParent"/> (none: to the scene's roots) as its last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        // The climb starts at the new parent itself, so parenting an object to itself is refused
        // as well as a loop through a descendant.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Path}' cannot be parented under its own child '{newParent!.GameObject.Path}'.");
        // Read before relinking, because afterwards Position would be computed through the new
        // parent. Only position can be kept; local rotation and scale stay as they are, so their
        // world values may change.
        var world = Position;
        var scene = newParent?.GameObject.Scene ?? GameObject.Scene;
        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.roots.Remove(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else scene?.roots.Add(GameObject);
        GameObject.SetSceneRecursive(scene);
        if (worldPositionStays) Position = world;
        GameObject.RefreshHierarchy();
    }

    /// <summary>The descendant at a slash-separated path of child names, or none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Skipping empty parts makes "/a//b/" equal "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>For error messages: the longest prefix of <paramref name="path"/> that exists below this object.</summary>
    public string NearestExisting(string path)
    {
        var t = this;
        var found = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            var next = t.children.FirstOrDefault(c => c.GameObject.Name == part);
            if (next == null) break;
            found.Add(part);
            t = next;
        }
        // Picks the first child of each name as Find does, so with only "a" present, "a/x/b" gives
        // this object's path plus "/a".
        return found.Count == 0 ? GameObject.Path : GameObject.Path + "/" + string.Join("/", found);
    }

    /// <summary>
    /// Yields each parent before its children. Each level's list is copied when the walk reaches
    /// it, so callers may reparent or destroy objects while iterating.
    /// </summary>
    public IEnumerable<Transform> Descendants()
    {
        foreach (var c in children.ToArray())
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }
}
