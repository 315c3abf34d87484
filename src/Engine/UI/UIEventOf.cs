namespace Kagemi.Engine;

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : IFreshOnClone
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }

    public object CloneFresh() => new UIEvent<T>();
}
