using System.Reflection;
using System.Text.Json.Nodes;

namespace Kagemi.Engine;

/// <summary>
/// Builds object trees from layout files of the content folder. A node has a name, an optional
/// "active" flag, a "rect" (anchorMin, anchorMax, pivot, pos, size, scale, rotation; or "stretch"),
/// "components" (each with a "type" and its members by name) and "children". A node with
/// "template" starts from another layout file and merges its own keys over it; children and
/// components merge by name and type. Member values: numbers, strings, booleans, [x, y(, z)] vectors,
/// "#rrggbb(aa)" colours, resource paths for pictures, enum names, and "@path" references to
/// objects or components of the same tree ("@." the node itself, "@~/a/b" from the tree's root,
/// "@a/b" below the node, "@../a" from its parent).
/// </summary>
public static partial class LayoutLoader
{
    private static readonly Dictionary<string, Type> componentTypes = new();
    private static readonly HashSet<Assembly> registered = new();

    static LayoutLoader() => RegisterAssembly(typeof(LayoutLoader).Assembly);

    /// <summary>Makes the component types of an assembly available to layouts by their class name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!registered.Add(assembly)) return;
        foreach (var t in assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                componentTypes[t.Name] = t;
    }

    /// <summary>Builds a detached template (not in any scene) from layout text.</summary>
    public static GameObject BuildTemplate(string path, string json)
    {
        var node = Expand(Parse(path, json), path, 0);
        return Build(node, path);
    }

    /// <summary>Builds the roots of a scene file ({"objects": [...]}) into a scene.</summary>
    public static void LoadScene(Scene scene, string path) => AddToScene(scene, BuildSceneObjects(path));

    /// <summary>
    /// Builds the roots of a scene file as detached trees, without touching any scene. It needs no
    /// running frame loop, so an app can build its first scene while its window is being opened.
    /// </summary>
    public static IReadOnlyList<GameObject> BuildSceneObjects(string path)
    {
        var doc = Parse(path, Resources.ReadRequired(path, ".json"));
        if (doc["objects"] is not JsonArray objects) throw new FormatException($"Scene file '{path}' needs an \"objects\" array.");
        return objects.Select(n => Build(Expand((JsonObject)n!, path, 0), path)).ToList();
    }

    /// <summary>Puts detached trees into a scene as its roots; they come alive as the scene loads.</summary>
    public static void AddToScene(Scene scene, IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
        {
            root.Scene = scene;
            root.SetSceneRecursive(scene);
            scene.roots.Add(root);
        }
    }

    private static JsonObject Parse(string path, string json)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException($"Layout '{path}' must hold one JSON object.");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"Layout '{path}' is not valid JSON: {e.Message}", e);
        }
    }

    private static GameObject Build(JsonObject node, string path)
    {
        var pending = new List<(Component, JsonObject, GameObject)>();
        var root = BuildNode(node, path, pending);
        foreach (var (c, props, owner) in pending) ApplyMembers(c, props, owner, root, path);
        return root;
    }

    private static GameObject BuildNode(JsonObject node, string path, List<(Component, JsonObject, GameObject)> pending)
    {
        var name = node["name"]?.GetValue<string>() ?? throw new FormatException($"A node in '{path}' has no \"name\".");
        var ui = node["ui"]?.GetValue<bool>() ?? true;
        var o = GameObject.CreateDetached(name, ui);
        if (node["active"] is { } a && !a.GetValue<bool>()) o.SetActive(false);
        if (node["tag"] is { } tag) o.Tag = tag.GetValue<string>();
        if (node["layer"] is { } layer)
        {
            var n = Layers.NameToLayer(layer.GetValue<string>());
            o.Layer = n >= 0 ? n : throw new FormatException($"'{name}' in '{path}' names the unknown layer '{layer}'.");
        }
        ApplyRect(o, node["rect"] as JsonObject, path);
        if (node["components"] is JsonArray comps)
            foreach (var cn in comps.OfType<JsonObject>())
            {
                var typeName = cn["type"]?.GetValue<string>() ?? throw new FormatException($"A component of '{name}' in '{path}' has no \"type\".");
                if (!componentTypes.TryGetValue(typeName, out var type))
                    throw new FormatException($"'{name}' in '{path}' uses the unknown component '{typeName}'; known: {string.Join(", ", componentTypes.Keys.Order())}.");
                var c = o.GetComponent<Component>() is { } existing && existing.GetType() == type && type == typeof(Transform) ? existing : AddDetached(o, type);
                pending.Add((c, cn, o));
            }
        if (node["children"] is JsonArray children)
            foreach (var ch in children.OfType<JsonObject>())
            {
                var child = BuildNode(ch, path, pending);
                child.Transform.parent = o.Transform;
                o.Transform.children.Add(child.Transform);
            }
        return o;
    }

    private static Component AddDetached(GameObject o, Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        c.GameObject = o;
        o.components.Add(c);
        return c;
    }
}
