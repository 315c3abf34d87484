namespace Kagemi.Engine;

/// <summary>Runs actions on pointer events of its object; pages add it to texts and pictures that react to taps.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private List<(EventTriggerType Type, Action<PointerEventData> Action)> entries = new();

    public int EntryCount => entries.Count;

    public void Add(EventTriggerType type, Action<PointerEventData> action) => entries.Add((type, action));

    protected override void OnCloned() => entries = new();

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    private void Run(EventTriggerType type, PointerEventData e)
    {
        foreach (var (t, a) in entries.ToArray())
            if (t == type) a(e);
    }
}
