using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A transform for UI: a rectangle placed by anchors inside its parent's rectangle.
/// Units are canvas units, y up. The local position is the pivot's place relative to
/// the parent's pivot, derived from the anchors and the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    private float localZ;

    /// <summary>The rectangle of the parent in its own local space (pivot at the origin); the canvas size for a root.</summary>
    private RectF ParentRect => parent is Kagemi.Engine.RectTransform pr ? pr.Rect : new RectF(0, 0, RootSize.X, RootSize.Y);

    /// <summary>Size given to a rectangle that has no rectangle above it (the canvas sets it on its own object).</summary>
    internal Vector2 RootSize;

    /// <summary>This rectangle in its own local space: the pivot is the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (!(parent is Kagemi.Engine.RectTransform) && GameObject?.GetComponent<Canvas>() != null) return RootSize;
            var p = ParentRect;
            return new Vector2((AnchorMax.X - AnchorMin.X) * p.Width + SizeDelta.X, (AnchorMax.Y - AnchorMin.Y) * p.Height + SizeDelta.Y);
        }
    }

    /// <summary>Sets the size along one axis while keeping the anchors.</summary>
    public void SetSize(float width, float height)
    {
        var p = ParentRect;
        SizeDelta = new Vector2(width - (AnchorMax.X - AnchorMin.X) * p.Width, height - (AnchorMax.Y - AnchorMin.Y) * p.Height);
    }

    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            var min = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
            var max = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
            return Vector2.Lerp(min, max, Pivot);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (!(parent is Kagemi.Engine.RectTransform) && GameObject?.GetComponent<Canvas>() != null)
                return new Vector3(RootSize.X * Pivot.X, RootSize.Y * Pivot.Y, localZ);
            var a = AnchorReference + AnchoredPosition;
            return new Vector3(a.X, a.Y, localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            localZ = value.Z;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in the space of the root canvas (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = ToXY(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        corners[1] = ToXY(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        corners[2] = ToXY(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        corners[3] = ToXY(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
    }

    /// <summary>The axis-aligned bounds of this rectangle on the canvas (origin bottom-left, canvas units).</summary>
    public RectF CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas point lies inside this (possibly scaled or rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 p)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(p, 0), inv);
        return Rect.Contains(new Vector2(l.X, l.Y));
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
