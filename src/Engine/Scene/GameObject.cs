/*
 * Holds the components of one node and decides when their lifecycle hooks run. SetActive goes
 * through RefreshHierarchy, which recomputes the cached activeInHierarchy from the parent or
 * scene, passes the components to RefreshComponent if it changed, and descends to the children.
 * AddComponent and a component's Enabled setter enter at RefreshComponent directly. OnCreated,
 * OnEnabled and OnDisabled run inside these calls and may change the tree again, so the refresh
 * loops walk snapshots and state is stored before a hook runs.
 */
namespace Kagemi.Engine;

/// <summary>A named node of the scene graph: a transform, components and children.</summary>
public sealed partial class GameObject
{
    /// <summary>
    /// The transform comes first. DestroyImmediate flags components without removing them, which is
    /// why lookups check destroyed.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal bool destroyed;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }

    /// <summary>Creates an object in the active scene; <paramref name="ui"/> gives it a rectangle transform.</summary>
    public GameObject(string name, bool ui = false) : this(name, ui, SceneManager.ActiveOrNull) { }

    /// <summary>Creates an object that belongs to no scene (a template, or a tree being built).</summary>
    public static GameObject CreateDetached(string name, bool ui = false) => new(name, ui, null);

    /// <summary>
    /// In a loaded scene the final refresh activates the object before the constructor returns, so
    /// the transform and its back reference must be in place by then.
    /// </summary>
    private GameObject(string name, bool ui, Scene? scene)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        if (ui) Layer = Layers.UI;
        Scene = scene;
        scene?.roots.Add(this);
        RefreshHierarchy();
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public RectTransform? RectTransform => Transform as RectTransform;
    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>The slash path from the scene root, for messages.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    /// <summary>
    /// Under an inactive parent only the flag changes; hooks wait until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// On an active object OnCreated, and OnEnabled if the component is enabled, run before this
    /// returns, so values the caller sets afterwards come too late for them. Listing the component
    /// first lets those hooks find it.
    /// </summary>
    private Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.GameObject = this;
        components.Add(c);
        RefreshComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a component during enumeration makes
    /// it throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The descendant at a slash path, or none.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>
    /// Changes only the Scene values; the roots list and the active state are left to the caller.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes whether this object and its descendants are live and runs the hooks that follow.</summary>
    internal void RefreshHierarchy()
    {
        // A root counts as active only in a loaded scene: a detached template with activeSelf true
        // gets true && false, so its components stay dormant.
        var parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? (Scene?.IsLoaded ?? false);
        var now = activeSelf && parentActive && !destroyed;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            foreach (var c in components.ToArray()) RefreshComponent(c);
        }
        // Children are visited even when nothing changed here, since a newly linked child may not
        // match its parent yet.
        foreach (var child in Transform.children.ToArray()) child.GameObject.RefreshHierarchy();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        if (activeInHierarchy && !c.created)
        {
            // Set before the hook, so a nested refresh, such as OnCreated changing Enabled, does
            // not run it twice.
            c.created = true;
            c.RunCreated();
            // OnCreated may have destroyed the component; going on could enable it after its
            // destruction.
            if (c.destroyed || !activeInHierarchy) return;
        }
        var live = activeInHierarchy && c.Enabled;
        if (live) c.Enable();
        else c.Disable();
    }

    public override string ToString() => Path;
}
