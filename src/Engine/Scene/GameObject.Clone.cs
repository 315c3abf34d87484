/*
 * Copies an object tree in two passes, so that references among its members end up inside the
 * copy. CloneTree first builds the objects and components while filling a map from each source to
 * its copy. Only then does Instantiate rewrite component fields through RemapFields, since a field
 * may point to something copied later in the walk. The new tree has no scene and stays inactive
 * until it is attached; the closing hierarchy refresh wakes it where its surroundings are active.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kagemi.Engine;

public sealed partial class GameObject
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Copies a template with all its children and components. References that point into the
    /// template's tree are turned into references into the copy; references outside it stay.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var pair in map.ToArray())
            if (pair.Value is Component c && c is not Kagemi.Engine.Transform) RemapFields(c, map);
        if (parent != null)
        {
            copy.Transform.SetParent(parent);
        }
        else
        {
            copy.Scene = SceneManager.ActiveOrNull;
            copy.Scene?.roots.Add(copy);
            copy.SetSceneRecursive(copy.Scene);
        }
        foreach (var c in map.Values.OfType<Component>()) c.RunCloned();
        copy.RefreshHierarchy();
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        // The null scene keeps hooks from running on a half-built object. The initializer runs
        // after the constructor, so src.Layer replaces the UI layer set there for a rectangle.
        var dst = new GameObject(src.Name, src.Transform is RectTransform, null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            activeSelf = src.activeSelf,
        };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        CopyTransform(src.Transform, dst.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = c.CloneShallow();
            cc.GameObject = dst;
            // Bypasses AddComponent, whose refresh belongs to finished components; these fields
            // still point into the template.
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children)
        {
            var cd = CloneTree(child.GameObject, map);
            cd.Transform.parent = dst.Transform;
            dst.Transform.children.Add(cd.Transform);
        }
        return dst;
    }

    private static void CopyTransform(Transform s, Transform d)
    {
        if (s is RectTransform rs && d is RectTransform rd)
        {
            // LocalPosition is not copied here: its setter would derive AnchoredPosition from a
            // parent the copy does not have yet.
            rd.AnchorMin = rs.AnchorMin; rd.AnchorMax = rs.AnchorMax; rd.Pivot = rs.Pivot;
            rd.AnchoredPosition = rs.AnchoredPosition; rd.SizeDelta = rs.SizeDelta; rd.RootSize = rs.RootSize;
            var z = rs.LocalPosition.Z;
            d.LocalRotation = s.LocalRotation; d.LocalScale = s.LocalScale;
            // X and Y pass through getter and setter, where the anchor reference cancels out. This
            // relies on CloneTree adding components later, as a Canvas would change what the
            // getter returns.
            if (z != 0) rd.LocalPosition = rd.LocalPosition with { Z = z };
            return;
        }
        d.LocalPosition = s.LocalPosition; d.LocalRotation = s.LocalRotation; d.LocalScale = s.LocalScale;
    }

    private static FieldInfo[] InstanceFields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // GetFields omits the private fields of base types, so each level is read separately,
        // stopping before Component.
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in InstanceFields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object? RemapValue(object v, Type declared, Dictionary<object, object> map)
    {
        switch (v)
        {
            case string: return v;
            // A miss is an object outside the template, or a component skipped as destroyed, and
            // keeps its reference.
            case GameObject or Component: return map.TryGetValue(v, out var m) ? m : v;
            // A copied delegate could still call into the template, so the field is cleared on the
            // copy.
            case Delegate: return null;
            case IFreshOnClone fresh: return fresh.CloneFresh();
            case Array arr when arr.GetType().GetElementType() is { IsValueType: false } et && et != typeof(string):
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, et, map), i);
                return copy;
            }
            case Array arr: return arr.Clone();
            // Only an exact List is rebuilt; a dictionary, or a class derived from List, reaches
            // the default and stays shared with the template.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                var et = v.GetType().GetGenericArguments()[0];
                foreach (var e in list) copy.Add(e == null || et.IsValueType ? e : RemapValue(e, et, map));
                return copy;
            }
            default: return v;
        }
    }
}
