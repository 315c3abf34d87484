using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A scroll view: its content moves inside the viewport by drag (with inertia), by the wheel, or by its scroll bar.
/// Positions are kept within the content's ends (or pulled back to them, when elastic); an axis
/// whose scrolling is off is left entirely to other code, which may move the content itself.
/// </summary>
public sealed partial class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    public bool Inertia = true;
    /// <summary>Share of the speed a fling keeps after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per notch of the wheel.</summary>
    public float ScrollSensitivity = 60f;
    public ScrollMovement MovementType = ScrollMovement.Clamped;
    /// <summary>Seconds an elastic view takes, roughly, to spring back to its end.</summary>
    public float Elasticity = 0.1f;
    public Scrollbar? VerticalScrollbar;
    /// <summary>Runs with the normalised position (x, y) whenever the content moved or changed size.</summary>
    public UIEvent<Vector2> OnValueChanged = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart, contentStart, previousPosition;

    /// <summary>The content's speed in its own units per second while it glides after a fling.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>0 at the bottom of the content, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryGeometry(out var view, out var content)) return 1;
            var hidden = content.Height - view.Height;
            if (hidden <= 0) return 1;
            return Math.Clamp((view.Y - content.Y) / hidden, 0f, 1f);
        }
        set
        {
            if (Content != null) LayoutPass.Rebuild(Content);
            if (!TryGeometry(out var view, out var content)) return;
            var hidden = content.Height - view.Height;
            var bottom = hidden > 0 ? view.Y - Math.Clamp(value, 0f, 1f) * hidden : view.YMax - content.Height;
            MoveContentBy(new Vector2(0, bottom - content.Y));
            velocity.Y = 0;
        }
    }

    /// <summary>0 with the content's left edge in view, 1 with its right edge in view.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryGeometry(out var view, out var content)) return 0;
            var hidden = content.Width - view.Width;
            if (hidden <= 0) return 0;
            return Math.Clamp((view.X - content.X) / hidden, 0f, 1f);
        }
        set
        {
            if (Content != null) LayoutPass.Rebuild(Content);
            if (!TryGeometry(out var view, out var content)) return;
            var hidden = content.Width - view.Width;
            var left = hidden > 0 ? view.X - Math.Clamp(value, 0f, 1f) * hidden : view.X;
            MoveContentBy(new Vector2(left - content.X, 0));
            velocity.X = 0;
        }
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    private RectTransform? ViewRect => Viewport ?? RectTransform;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        // From where the finger went down, so the content stays under it.
        pointerStart = e.PressPosition;
        contentStart = Content.AnchoredPosition;
        previousPosition = contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var scale = ContentScale();
        var delta = Mask((e.Position - pointerStart) / scale);
        var target = contentStart + delta;
        var offset = Mask(BoundsOffset(target - Content.AnchoredPosition) / scale);
        if (MovementType == ScrollMovement.Clamped || !TryGeometry(out var view, out _))
            target += offset;
        else
            target += offset + new Vector2(Rubber(-offset.X * scale.X, view.Width) / scale.X, Rubber(-offset.Y * scale.Y, view.Height) / scale.Y);
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || e.ScrollDelta == 0) return;
        // Wheel up shows what is above: the content moves down.
        var amount = e.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -amount) : Horizontal ? new Vector2(amount, 0) : Vector2.Zero;
        if (delta == Vector2.Zero) return;
        velocity = Vector2.Zero;
        var target = Content.AnchoredPosition + delta / ContentScale();
        target += Mask(BoundsOffset(target - Content.AnchoredPosition) / ContentScale());
        SetContentPosition(target);
    }
}
