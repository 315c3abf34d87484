namespace Kagemi.Engine;

public sealed partial class GameObject
{
    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        var rt = Runtime.CurrentOrNull;
        if (rt == null) { DestroyImmediate(obj); return; }
        rt.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        var rt = Runtime.CurrentOrNull;
        if (rt == null) { DestroyComponentNow(c); return; }
        rt.QueueDestroy(c);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.Disable();
        c.destroyed = true;
        if (c.created) c.RunDestroyed();
        c.GameObject.components.Remove(c);
    }

    /// <summary>Destroys the object and its children now; use sparingly, mostly from the engine.</summary>
    public static void DestroyImmediate(GameObject obj)
    {
        if (obj.destroyed) return;
        foreach (var child in obj.Transform.children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var c in obj.components.ToArray())
        {
            c.Disable();
            c.destroyed = true;
            if (c.created) c.RunDestroyed();
        }
        obj.destroyed = true;
        obj.activeInHierarchy = false;
        if (obj.Transform.parent != null) obj.Transform.parent.children.Remove(obj.Transform);
        else obj.Scene?.roots.Remove(obj);
        obj.Transform.parent = null;
    }

    /// <summary>
    /// Scene-wide lookup by a slash path: the first active object whose name is the path's last part
    /// and whose ancestors carry the earlier parts (a leading "/" anchors the path at a scene root).
    /// </summary>
    public static GameObject? FindGlobal(string path)
    {
        var anchored = path.StartsWith('/');
        var parts = path.Trim('/').Split('/');
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.roots.ToArray())
            {
                if (anchored)
                {
                    if (root.Name != parts[0] || !root.activeInHierarchy) continue;
                    var hit = parts.Length == 1 ? root : root.Find(string.Join('/', parts.Skip(1)));
                    if (hit != null && hit.activeInHierarchy) return hit;
                    continue;
                }
                foreach (var t in Enumerable.Prepend(root.Transform.Descendants(), root.Transform))
                {
                    var o = t.GameObject;
                    if (!o.activeInHierarchy || o.Name != parts[^1]) continue;
                    if (MatchesAncestors(o, parts)) return o;
                }
            }
        return null;
    }

    private static bool MatchesAncestors(GameObject o, string[] parts)
    {
        var t = o.Transform;
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            t = t.Parent;
            if (t == null || t.GameObject.Name != parts[i]) return false;
        }
        return true;
    }

    /// <summary>The first object with this tag, active, in any loaded scene.</summary>
    public static GameObject? FindWithTag(string tag) =>
        SceneManager.LoadedScenes.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.activeInHierarchy && o.Tag == tag);
}
