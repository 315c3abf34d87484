namespace Kagemi.Engine;

/// <summary>
/// A vertical bar whose handle shows and sets a scroll view's position: 0 with the handle at the
/// bottom, 1 at the top. Dragging the handle moves it with the finger; pressing the bar beside
/// the handle brings the handle's middle to the press.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float value;
    /// <summary>The handle; it slides inside its parent's rectangle by its vertical anchors.</summary>
    public RectTransform? HandleRect;
    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size = 0.2f;
    public UIEvent<float> OnValueChanged = new();

    private float grab;
    private bool grabbing;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (value == v) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        var size = Math.Clamp(Size, 0f, 1f);
        var bottom = value * (1 - size);
        HandleRect.AnchorMin = HandleRect.AnchorMin with { Y = bottom };
        HandleRect.AnchorMax = HandleRect.AnchorMax with { Y = bottom + size };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        grabbing = false;
        UpdateVisuals();
    }

    // The size may be set as a plain field at any time.
    protected override void OnLateUpdate() => UpdateVisuals();

    private RectF Track => (HandleRect?.Parent as RectTransform ?? RectTransform)?.CanvasRect ?? default;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        grabbing = false;
        if (!IsInteractable() || HandleRect == null) return;
        var track = Track;
        var size = Math.Clamp(Size, 0f, 1f);
        var bandBottom = track.Y + value * (1 - size) * track.Height;
        grabbing = true;
        if (HandleRect.CanvasRect.Contains(e.Position)) grab = e.Position.Y - bandBottom;
        else
        {
            grab = size * track.Height / 2;
            SetFromPointer(e.Position.Y);
        }
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (grabbing && IsInteractable()) SetFromPointer(e.Position.Y);
    }

    public void OnEndDrag(PointerEventData e) => grabbing = false;

    private void SetFromPointer(float y)
    {
        var track = Track;
        var travel = track.Height * (1 - Math.Clamp(Size, 0f, 1f));
        if (travel <= 0) return;
        Value = (y - grab - track.Y) / travel;
    }
}
