namespace Kagemi.Engine;

/// <summary>
/// Behaviour attached to a scene object. The hooks run on the one UI thread:
/// created when the object is first active, enabled/disabled with the object,
/// started before the first frame it takes part in, updated every frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool created, started, destroyed, isEnabledLive;
    internal List<Coroutine> coroutines = new();

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;
    public string Name => GameObject.Name;
    public bool IsDestroyed => destroyed;

    /// <summary>Whether the component wants to run; it runs only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => isEnabledLive;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on the copy after a template was cloned, once every reference has been remapped.</summary>
    protected virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs a resumable task on this component. The first step runs at once, up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => StartCoroutine((System.Collections.IEnumerator)routine);

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!isEnabledLive)
            throw new InvalidOperationException($"'{GameObject.Path}' is inactive; a task can only start on an active object.");
        coroutines.Add(co);
        Runtime.Current.Scheduler.Add(co);
        co.Step(CoroutinePhase.Update);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var co in coroutines.ToArray()) co.Stop();
        coroutines.Clear();
    }

    internal void RunCreated() => OnCreated();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCloned() => OnCloned();

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.created = c.started = c.destroyed = c.isEnabledLive = false;
        c.coroutines = new List<Coroutine>();
        return c;
    }

    internal void Enable()
    {
        if (isEnabledLive) return;
        isEnabledLive = true;
        OnEnabled();
        if (!started) Runtime.CurrentOrNull?.QueueStart(this);
    }

    internal void Disable()
    {
        if (!isEnabledLive) return;
        isEnabledLive = false;
        StopAllCoroutines();
        OnDisabled();
    }
}
