namespace Kagemi.Engine;

/// <summary>A vertical bar whose handle shows and sets a scroll view's position.</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float value;
    public RectTransform? HandleRect;
    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size = 0.2f;
    public UIEvent<float> OnValueChanged = new();

    public float Value
    {
        get => value;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (this.value == value) return;
            this.value = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
}
