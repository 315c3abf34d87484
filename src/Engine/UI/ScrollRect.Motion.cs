using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class ScrollRect
{
    private bool hasState;
    private (Vector2 Position, Vector2 ContentSize, Vector2 ViewSize) lastState;
    private float pushedBarValue = float.NaN;

    protected override void OnEnabled()
    {
        dragging = false;
        velocity = Vector2.Zero;
        hasState = false;
        pushedBarValue = float.NaN;
    }

    protected override void OnLateUpdate()
    {
        if (Content == null || ViewRect == null) return;
        LayoutPass.Rebuild(Content);
        TakeScrollbarMove();
        var dt = Time.DeltaTime;
        if (dt > 0)
        {
            if (dragging)
            {
                if (Inertia) velocity = Vector2.Lerp(velocity, (Content.AnchoredPosition - previousPosition) / dt, MathF.Min(1, dt * 10));
            }
            else Glide(dt);
        }
        previousPosition = Content.AnchoredPosition;
        UpdateScrollbar();
        ReportMove();
    }

    /// <summary>After a release: slow the fling down, and bring the content back within its ends.</summary>
    private void Glide(float dt)
    {
        var scale = ContentScale();
        var offset = Mask(BoundsOffset(Vector2.Zero) / scale);
        if (offset == Vector2.Zero && velocity == Vector2.Zero) return;
        var position = Content!.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) { velocity[axis] = 0; continue; }
            if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
            {
                var v = velocity[axis];
                position[axis] = Spring(position[axis], position[axis] + offset[axis], ref v, Elasticity, dt);
                velocity[axis] = MathF.Abs(v) < 1 ? 0 : v;
            }
            else if (Inertia)
            {
                var v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                velocity[axis] = MathF.Abs(v) < 1 ? 0 : v;
                position[axis] += velocity[axis] * dt;
            }
            else velocity[axis] = 0;
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            var back = Mask(BoundsOffset(position - Content.AnchoredPosition) / scale);
            position += back;
            if (back.X != 0) velocity.X = 0;
            if (back.Y != 0) velocity.Y = 0;
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Moves a value toward a target like a critically damped spring that starts with speed
    /// <paramref name="speed"/>; it arrives in about <paramref name="time"/> seconds without overshooting.
    /// </summary>
    private static float Spring(float value, float target, ref float speed, float time, float dt)
    {
        var omega = 2f / MathF.Max(0.0001f, time);
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var gap = value - target;
        var push = (speed + omega * gap) * dt;
        speed = (speed - omega * push) * decay;
        var next = target + (gap + push) * decay;
        // Never past the target, and settled once the rest is below what a screen can show.
        if (target - value > 0 == next > target || MathF.Abs(next - target) < 0.1f)
        {
            next = target;
            speed = 0;
        }
        return next;
    }

    /// <summary>How far a content's displayed overshoot goes for a pull of <paramref name="pull"/>: less and less the further it is pulled.</summary>
    private static float Rubber(float pull, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(pull) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(pull);

    private void TakeScrollbarMove()
    {
        if (VerticalScrollbar is not { } bar || float.IsNaN(pushedBarValue) || bar.Value == pushedBarValue) return;
        // The bar was dragged (or set) since this view last showed its position on it.
        VerticalNormalizedPosition = bar.Value;
        pushedBarValue = bar.Value;
    }

    private void UpdateScrollbar()
    {
        if (VerticalScrollbar is not { } bar || !TryGeometry(out var view, out var content)) return;
        bar.Size = content.Height > view.Height ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
        bar.Value = VerticalNormalizedPosition;
        pushedBarValue = bar.Value;
    }

    private void ReportMove()
    {
        var state = (Content!.AnchoredPosition, Content.Rect.Size, ViewRect!.Rect.Size);
        if (hasState && state == lastState) return;
        var first = !hasState;
        hasState = true;
        lastState = state;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    private bool TryGeometry(out RectF view, out RectF content)
    {
        view = content = default;
        if (Content == null || ViewRect is not { } vp) return false;
        view = vp.CanvasRect;
        content = Content.CanvasRect;
        return true;
    }

    /// <summary>
    /// The canvas move that would bring the content, shifted by <paramref name="shift"/> of its own
    /// units, back within its ends: its top no lower than the viewport's top and its bottom no higher
    /// than the viewport's bottom (content shorter than the viewport stays at the top); likewise
    /// the left and right edges.
    /// </summary>
    private Vector2 BoundsOffset(Vector2 shift)
    {
        if (!TryGeometry(out var view, out var c)) return Vector2.Zero;
        var s = shift * ContentScale();
        var top = c.YMax + s.Y;
        var maxTop = view.YMax + MathF.Max(0, c.Height - view.Height);
        var oy = top < view.YMax ? view.YMax - top : top > maxTop ? maxTop - top : 0;
        var left = c.X + s.X;
        var minLeft = view.X - MathF.Max(0, c.Width - view.Width);
        var ox = left > view.X ? view.X - left : left < minLeft ? minLeft - left : 0;
        // Rounding in the rectangles' arithmetic is no reason to move.
        return new Vector2(MathF.Abs(ox) < 0.001f ? 0 : ox, MathF.Abs(oy) < 0.001f ? 0 : oy);
    }

    /// <summary>Canvas units per unit of the content's anchored position.</summary>
    private Vector2 ContentScale()
    {
        var s = Content?.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>Moves the content on any axis, scrolling on or off: code that sets a position means it.</summary>
    private void MoveContentBy(Vector2 canvasDelta)
    {
        if (Content == null || canvasDelta == Vector2.Zero) return;
        Content.AnchoredPosition += canvasDelta / ContentScale();
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        if (!Horizontal) p.X = Content.AnchoredPosition.X;
        if (!Vertical) p.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = p;
    }
}
