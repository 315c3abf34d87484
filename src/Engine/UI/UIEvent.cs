namespace Kagemi.Engine;

/// <summary>A list of listeners run in order. Clones of a control start with no listeners.</summary>
public sealed class UIEvent : IFreshOnClone
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }

    public object CloneFresh() => new UIEvent();
}
