namespace Kagemi.Engine;

/// <summary>A horizontal value control: drag or tap along its track. The fill and handle follow the value.</summary>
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
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null) FillRect.AnchorMax = FillRect.AnchorMax with { X = n };
        if (HandleRect != null) HandleRect.AnchorMin = HandleRect.AnchorMax = HandleRect.AnchorMin with { X = n };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnEndDrag(PointerEventData e) { }

    private void SetFromPointer(PointerEventData e)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.CanvasRect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f);
    }
}
