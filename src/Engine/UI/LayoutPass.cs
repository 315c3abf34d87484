using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Sizes and places the rectangles that layout groups and size fitters control. Widths go from
/// the top of a layout tree down (a group widens its rows), then heights come back up (a row's
/// text height, then the list's height), so one pass settles a list of rows of text.
/// </summary>
public static class LayoutPass
{
    /// <summary>
    /// Lays out the tree that <paramref name="rt"/> belongs to now, from its topmost group or fitter,
    /// for code that reads positions right after adding or removing rows.
    /// </summary>
    public static void Rebuild(RectTransform rt)
    {
        if (Runtime.CurrentOrNull == null) return;
        var root = rt;
        while (root.Parent is RectTransform p && Group(p.GameObject) != null) root = p;
        Horizontal(root);
        Vertical(root);
    }

    /// <summary>Whether a group above lays this rectangle out, so it need not run a pass of its own.</summary>
    internal static bool IsLaidOutByParent(RectTransform rt) => rt.Parent is RectTransform p && Group(p.GameObject) != null;

    private static VerticalLayoutGroup? Group(GameObject o) => o.GetComponent<VerticalLayoutGroup>() is { Enabled: true } g ? g : null;
    private static ContentSizeFitter? Fitter(GameObject o) => o.GetComponent<ContentSizeFitter>() is { Enabled: true } f ? f : null;

    // activeSelf rather than activeInHierarchy: a list being built while hidden (a drop-down's
    // copy of its template) is laid out as it will be once shown.
    private static IEnumerable<RectTransform> Rows(RectTransform rt)
    {
        foreach (var c in rt.Children)
            if (c is RectTransform r && r.GameObject.ActiveSelf && !r.GameObject.IsDestroyed) yield return r;
    }

    private static void Horizontal(RectTransform rt)
    {
        var o = rt.GameObject;
        var group = Group(o);
        if (Fitter(o) is { FitHorizontal: true } && PreferredWidth(rt, group) is { } w) rt.SetSize(w, rt.Rect.Height);
        if (group == null) return;
        var inner = rt.Rect.Width - group.PaddingLeft - group.PaddingRight;
        foreach (var row in Rows(rt))
        {
            var size = row.Size;
            row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
            var width = group.ChildForceExpandWidth ? MathF.Max(0, inner) : size.X;
            row.SizeDelta = new Vector2(width, size.Y);
            row.AnchoredPosition = row.AnchoredPosition with { X = group.PaddingLeft + row.Pivot.X * width };
            Horizontal(row);
        }
    }

    private static void Vertical(RectTransform rt)
    {
        var o = rt.GameObject;
        var group = Group(o);
        if (group != null)
        {
            var y = group.PaddingTop;
            foreach (var row in Rows(rt))
            {
                Vertical(row);
                var h = group.ChildControlHeight ? PreferredHeight(row) : row.Rect.Height;
                if (group.ChildControlHeight) row.SizeDelta = row.SizeDelta with { Y = h };
                row.AnchoredPosition = row.AnchoredPosition with { Y = -(y + (1 - row.Pivot.Y) * h) };
                y += h + group.Spacing;
            }
        }
        if (Fitter(o) is { FitVertical: true } && PreferredHeight(rt, group) is { } fit) rt.SetSize(rt.Rect.Width, fit);
    }

    /// <summary>The height a rectangle's content asks for: its group's rows, its text, or what it has.</summary>
    public static float PreferredHeight(RectTransform rt) => PreferredHeight(rt, Group(rt.GameObject)) ?? rt.Rect.Height;

    private static float? PreferredHeight(RectTransform rt, VerticalLayoutGroup? group)
    {
        if (group != null)
        {
            float sum = 0;
            var n = 0;
            foreach (var row in Rows(rt)) { sum += row.Rect.Height; n++; }
            return group.PaddingTop + group.PaddingBottom + sum + group.Spacing * Math.Max(0, n - 1);
        }
        if (rt.GameObject.GetComponent<Text>() is { Enabled: true } text) return text.PreferredHeight;
        return null;
    }

    private static float? PreferredWidth(RectTransform rt, VerticalLayoutGroup? group)
    {
        if (group != null)
        {
            var max = 0f;
            foreach (var row in Rows(rt)) max = MathF.Max(max, row.Rect.Width);
            return group.PaddingLeft + group.PaddingRight + max;
        }
        if (rt.GameObject.GetComponent<Text>() is { Enabled: true } text) return text.PreferredWidth;
        return null;
    }
}
