namespace Kagemi.Engine;

/// <summary>
/// The loaded scenes. A scene is made by a builder registered under its name; loading it
/// additively runs the builder on the next frame, beside the scenes already loaded.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private static readonly List<Scene> loaded = new();
    private static Scene? active;

    public static IReadOnlyList<Scene> LoadedScenes => loaded;
    public static Scene ActiveScene => active ?? throw new InvalidOperationException("No scene is loaded yet; load one before creating objects.");
    internal static Scene? ActiveOrNull => active;

    /// <summary>Registers how a scene is made. Registering a name again replaces its builder.</summary>
    public static void Register(string name, Action<Scene> build) => builders[name] = build;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        active = scene;
    }

    /// <summary>Loads a scene at once (the first scene of the app). It becomes active if none is.</summary>
    public static Scene Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"No scene is registered as '{name}'; known: {string.Join(", ", builders.Keys)}.");
        var scene = new Scene(name) { IsLoaded = true };
        loaded.Add(scene);
        var previous = active;
        active = scene;
        build(scene);
        foreach (var root in scene.roots.ToArray()) root.RefreshHierarchy();
        active = previous ?? scene;
        return scene;
    }

    /// <summary>Loads a scene beside the loaded ones over the next frame.</summary>
    public static AsyncOperation LoadAdditiveAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new InvalidOperationException($"No scene is registered as '{name}'; known: {string.Join(", ", builders.Keys)}.");
        var op = new AsyncOperation();
        Runtime.Current.Post(() =>
        {
            op.Scene = Load(name);
            op.Complete();
        });
        return op;
    }

    public static void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) GameObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.FirstOrDefault();
    }

    /// <summary>Forgets every scene; the runtime calls it when a new app instance starts.</summary>
    internal static void Reset()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        loaded.Clear();
        active = null;
    }
}
