/*
 * Turns the JSON values of a layout node into live values on transforms and components, by
 * reflection. ApplyRect runs on each node while the tree is being built; ApplyMembers runs once
 * the whole tree exists, because an "@" reference may point to a node built later. Convert chooses
 * by the JSON kind and the member's type, and calls itself for list elements and, through
 * SetMembers, for nested objects. An unknown member or a reference that finds nothing raises a
 * FormatException naming the place.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Kagemi.Engine;

public static partial class LayoutLoader
{
    /// <summary>
    /// Keys are applied in this fixed order, whatever their order in the file, so a later step
    /// wins: "anchor" overrides "anchorMin" and "anchorMax", and those override the anchors of
    /// "stretch".
    /// </summary>
    private static void ApplyRect(GameObject o, JsonObject? rect, string path)
    {
        if (rect == null) return;
        if (o.Transform is RectTransform rt)
        {
            if (rect["stretch"]?.GetValue<bool>() == true) rt.Stretch();
            if (rect["anchorMin"] is { } amin) rt.AnchorMin = Vec2(amin, path);
            if (rect["anchorMax"] is { } amax) rt.AnchorMax = Vec2(amax, path);
            if (rect["anchor"] is { } an) rt.AnchorMin = rt.AnchorMax = Vec2(an, path);
            if (rect["pivot"] is { } pv) rt.Pivot = Vec2(pv, path);
            if (rect["size"] is { } sz) rt.SizeDelta = Vec2(sz, path);
            if (rect["pos"] is { } pos) rt.AnchoredPosition = Vec2(pos, path);
            if (rect["offsetMin"] is { } omin) rt.OffsetMin = Vec2(omin, path);
            if (rect["offsetMax"] is { } omax) rt.OffsetMax = Vec2(omax, path);
        }
        else if (rect["pos"] is { } pos3) o.Transform.LocalPosition = Vec3(pos3, path);
        if (rect["scale"] is { } sc) o.Transform.LocalScale = Vec3(sc, path);
        if (rect["rotation"] is { } rot) o.Transform.LocalEulerAngles = Vec3(rot, path);
    }

    /// <summary>
    /// Sets the members a layout names on one component, private ones included. Names are
    /// case-sensitive, and a field is looked up before a property.
    /// </summary>
    private static void ApplyMembers(Component c, JsonObject props, GameObject owner, GameObject root, string path)
    {
        foreach (var (key, value) in props)
        {
            // A null leaves the member as the component's constructor set it.
            if (key == "type" || value == null) continue;
            var type = c.GetType();
            var member = (MemberInfo?)type.GetField(key, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                ?? type.GetProperty(key, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (member == null)
                throw new FormatException($"'{owner.Name}' in '{path}': {type.Name} has no member '{key}'.");
            var target = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var where = $"{owner.Name}.{type.Name}.{key} in '{path}'";
            // The current value is read before anything is written, so a property named in a
            // layout needs a getter as well as a setter.
            var current = member is FieldInfo cf ? cf.GetValue(c) : ((PropertyInfo)member).GetValue(c);
            // Filling in place keeps the members the layout doesn't name, and the object's
            // identity. A struct can't go this way, since reflection would hand out a boxed copy;
            // it is built anew by Convert and assigned.
            if (value is JsonObject nested && current != null && !target.IsValueType)
            {
                // A record the component created itself (a page record): fill it in place.
                SetMembers(current, nested, owner, root, where);
                continue;
            }
            var v = Convert(value, target, owner, root, where);
            if (member is FieldInfo fi) fi.SetValue(c, v);
            else ((PropertyInfo)member).SetValue(c, v);
        }
    }

    /// <summary>
    /// Returns a value ready to assign to a member of the target type. The kind of JSON node is
    /// tested first, then the target, so the same enum can be given by name or by number.
    /// </summary>
    private static object? Convert(JsonNode node, Type target, GameObject owner, GameObject root, string where)
    {
        var nullable = Nullable.GetUnderlyingType(target);
        // A boxed T can be assigned to a T? member, so only the underlying type matters from here
        // on.
        if (nullable != null) target = nullable;
        if (node is JsonValue jv && jv.TryGetValue<string>(out var s))
        {
            if (s.StartsWith('@') && (typeof(GameObject) == target || typeof(Component).IsAssignableFrom(target) || target.IsInterface))
                return Reference(s, target, owner, root, where);
            if (target == typeof(string)) return s;
            if (target == typeof(Color)) return Color.TryParseHex(s, out var col) ? col : throw new FormatException($"{where}: '{s}' is not a colour (#rrggbb or #rrggbbaa).");
            if (target.IsEnum) return Enum.TryParse(target, s, out var e) ? e : throw new FormatException($"{where}: '{s}' is not one of {string.Join(", ", Enum.GetNames(target))}.");
            if (target == typeof(Sprite)) return Resources.Load<Sprite>(s) ?? throw new FormatException($"{where}: no picture at '{s}' in the content folder.");
            if (target == typeof(Texture)) return Resources.Load<Texture>(s) ?? throw new FormatException($"{where}: no picture at '{s}' in the content folder.");
            if (target == typeof(AudioClip)) return Resources.Load<AudioClip>(s) ?? throw new FormatException($"{where}: no sound at '{s}' in the content folder.");
            throw new FormatException($"{where}: a text cannot be given to a member of type {target.Name}.");
        }
        if (node is JsonValue num)
        {
            if (target == typeof(float)) return num.GetValue<float>();
            if (target == typeof(int)) return num.GetValue<int>();
            if (target == typeof(double)) return num.GetValue<double>();
            if (target == typeof(long)) return num.GetValue<long>();
            if (target == typeof(bool)) return num.GetValue<bool>();
            if (target.IsEnum) return Enum.ToObject(target, num.GetValue<int>());
            throw new FormatException($"{where}: a number or flag cannot be given to a member of type {target.Name}.");
        }
        if (node is JsonArray arr)
        {
            if (target == typeof(Vector2)) return Vec2(arr, where);
            if (target == typeof(Vector3)) return Vec3(arr, where);
            // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
            if (target == typeof(Color) && arr.Count is 3 or 4)
                return new Color(arr[0]!.GetValue<float>(), arr[1]!.GetValue<float>(), arr[2]!.GetValue<float>(), arr.Count == 4 ? arr[3]!.GetValue<float>() : 1f);
            if (target.IsArray)
            {
                var et = target.GetElementType()!;
                var result = Array.CreateInstance(et, arr.Count);
                // A null element becomes the element type's default, such as 0 in an int array.
                for (var i = 0; i < arr.Count; i++) result.SetValue(arr[i] == null ? null : Convert(arr[i]!, et, owner, root, where), i);
                return result;
            }
            // Only List<T> itself matches; a member declared as IList<T> or another collection
            // type falls through to the exception.
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = target.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(target)!;
                foreach (var e in arr) list.Add(e == null ? null : Convert(e, et, owner, root, where));
                return list;
            }
            throw new FormatException($"{where}: a list cannot be given to a member of type {target.Name}.");
        }
        if (node is JsonObject obj)
        {
            // A struct or record: start from its default (or its declared default value) and set members by name.
            var value = target == typeof(ColorBlock) ? ColorBlock.Default : Activator.CreateInstance(target)!;
            // The value stays typed as object, so a struct remains in one box and the members set
            // on it are still there when it is returned.
            SetMembers(value, obj, owner, root, where);
            return value;
        }
        throw new FormatException($"{where}: value not understood.");
    }

    /// <summary>
    /// Writes into the given object itself. Nested objects are created afresh by Convert here, not
    /// filled in place as ApplyMembers does for a component's own records.
    /// </summary>
    private static void SetMembers(object value, JsonObject obj, GameObject owner, GameObject root, string where)
    {
        var target = value.GetType();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var (k, v) in obj)
        {
            if (v == null) continue;
            // When a property and a field share a name the property wins, the reverse of
            // ApplyMembers.
            var p = target.GetProperty(k, all);
            var f = target.GetField(k, all);
            if (p == null && f == null) throw new FormatException($"{where}: {target.Name} has no member '{k}'.");
            var t = p?.PropertyType ?? f!.FieldType;
            var cv = Convert(v, t, owner, root, where);
            if (p != null) p.SetValue(value, cv);
            else f!.SetValue(value, cv);
        }
    }

    /// <summary>
    /// Resolves an "@" path to a GameObject or to a component on it. The root is that of the tree
    /// being built, not a scene, so a reference can't reach another tree.
    /// </summary>
    private static object Reference(string s, Type target, GameObject owner, GameObject root, string where)
    {
        var path = s[1..];
        GameObject? o;
        if (path == ".") o = owner;
        else if (path.StartsWith("~/")) o = root.Find(path[2..]);
        else if (path == "~") o = root;
        else
        {
            var from = owner.Transform;
            // Each "../" climbs one parent and is cut off; at the root the climb stays put. From
            // a/b/c, "@../../icon" goes to b with "../icon" left, then to a with "icon" left,
            // which is looked up below a.
            while (path.StartsWith("../")) { from = from.Parent ?? from; path = path[3..]; }
            o = path.Length == 0 ? from.GameObject : from.Find(path)?.GameObject;
        }
        if (o == null)
            throw new FormatException($"{where}: no object at '{s}'; the nearest is '{(s.StartsWith("@~/") ? root.Transform.NearestExisting(s[3..]) : owner.Transform.NearestExisting(s[1..]))}'.");
        if (target == typeof(GameObject)) return o;
        // The first component in list order that fits is taken, so a base class or interface
        // matches too; with several candidates, their order in the layout decides.
        var comp = o.components.FirstOrDefault(c => target.IsInstanceOfType(c));
        return comp ?? throw new FormatException($"{where}: '{o.Path}' has no {target.Name}.");
    }

    /// <summary>
    /// The count must be exactly two; a longer list is refused rather than cut.
    /// </summary>
    private static Vector2 Vec2(JsonNode n, string where) => n is JsonArray { Count: 2 } a
        ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>())
        : throw new FormatException($"{where}: expected [x, y].");

    private static Vector3 Vec3(JsonNode n, string where) => n is JsonArray { Count: 3 } a
        ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
        : throw new FormatException($"{where}: expected [x, y, z].");
}
