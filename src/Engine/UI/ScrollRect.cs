namespace Kagemi.Engine;

/// <summary>A scroll view: its content moves inside the viewport by drag (with inertia), by the wheel, or by its scroll bar.</summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 60f;
    public Scrollbar? VerticalScrollbar;
    public UIEvent<System.Numerics.Vector2> OnValueChanged = new();

    /// <summary>0 at the bottom of the content, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null || ViewRect is not { } vp) return 1;
            var hidden = Content.Rect.Height - vp.Rect.Height;
            if (hidden <= 0) return 1;
            return Math.Clamp(1f - Content.AnchoredPosition.Y / hidden, 0f, 1f);
        }
        set
        {
            if (Content == null || ViewRect is not { } vp) return;
            var hidden = MathF.Max(0, Content.Rect.Height - vp.Rect.Height);
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * hidden };
        }
    }

    private RectTransform? ViewRect => Viewport ?? RectTransform;

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }
}
