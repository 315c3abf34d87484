namespace Kagemi.Engine;

/// <summary>
/// A horizontal value control: drag or tap along its track. The fill and handle follow the value.
/// Listeners hear each change while the finger moves; a release trigger on the same object hears the end.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public UIEvent<float> OnValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null) FillRect.AnchorMax = FillRect.AnchorMax with { X = n };
        if (HandleRect == null) return;
        HandleRect.AnchorMin = HandleRect.AnchorMin with { X = n };
        HandleRect.AnchorMax = HandleRect.AnchorMax with { X = n };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    // Code that builds a slider may give it its fill and handle after adding it.
    protected override void OnStart() => UpdateVisuals();

    private float grab;

    /// <summary>The span the value runs along: the handle's sliding area, or the fill's, or the slider itself.</summary>
    private RectF Track => (HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? RectTransform)?.CanvasRect ?? default;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Pressed on the handle: it keeps its place under the finger; elsewhere it jumps there.
        var track = Track;
        grab = HandleRect != null && HandleRect.CanvasRect.Contains(e.Position) ? e.Position.X - (track.X + NormalizedValue * track.Width) : 0;
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnEndDrag(PointerEventData e) { }

    private void SetFromPointer(PointerEventData e)
    {
        var track = Track;
        if (track.Width <= 0) return;
        NormalizedValue = Math.Clamp((e.Position.X - grab - track.X) / track.Width, 0f, 1f);
    }
}
