using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class Dropdown
{
    private GameObject? list, blocker;

    /// <summary>The open list ("Dropdown List", the last child of the canvas) with rows "Item 0", "Item 1"…; none while closed.</summary>
    public GameObject? OpenList => list;

    /// <summary>Opens the list of options, unless it is open already.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        if (Template == null)
        {
            Log.Error($"Drop-down '{GameObject.Path}' has no Template; give it a hidden child with one option row holding a Text.");
            return;
        }
        if (FindRow(Template) == null)
        {
            Log.Error($"The template '{Template.Path}' of drop-down '{GameObject.Path}' has no option row; put under it one row holding a Text (with a Toggle or Button if the row reacts).");
            return;
        }
        // Built beside the template first, where the template's anchors mean what its layout meant.
        var copy = GameObject.Instantiate(Template, Template.Transform.Parent ?? Transform);
        copy.Name = "Dropdown List";
        copy.SetActive(false);
        FillRows(copy, FindRow(copy)!);
        PutOverCanvas(copy);
        list = copy;
        IsExpanded = true;
        copy.SetActive(true);
        if (Options.Count > 1 && copy.GetComponentInChildren<ScrollRect>() is { } scroll)
            scroll.VerticalNormalizedPosition = 1f - (float)value / (Options.Count - 1);
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        IsExpanded = false;
        Drop(ref list);
        Drop(ref blocker);
    }

    internal void Choose(int index)
    {
        if (!IsExpanded) return;
        Value = index;
        Hide();
    }

    private static void Drop(ref GameObject? o)
    {
        if (o is { IsDestroyed: false })
        {
            o.SetActive(false);
            GameObject.Destroy(o);
        }
        o = null;
    }

    protected override void OnDisabled() => Hide();

    protected override void OnDestroyed() => Hide();

    protected override void OnCloned()
    {
        list = blocker = null;
        IsExpanded = false;
    }

    protected override void OnLateUpdate()
    {
        // A page that froze or hid under an open list takes the list with it.
        if (IsExpanded && (list is not { IsDestroyed: false } || !IsInteractable())) Hide();
    }

    /// <summary>One copy of the prototype row per option, stacked downward from where the prototype was.</summary>
    private void FillRows(GameObject copy, GameObject proto)
    {
        var prt = proto.RectTransform!;
        var rows = (RectTransform)prt.Parent!;
        var h = prt.Rect.Height;
        var topGap = rows.Rect.YMax - (prt.LocalPosition.Y + prt.Rect.YMax);
        for (var i = 0; i < Options.Count; i++)
        {
            var item = GameObject.Instantiate(proto, rows);
            item.Name = $"Item {i}";
            item.SetActive(true);
            var rt = item.RectTransform!;
            rt.AnchorMin = rt.AnchorMin with { Y = 1 };
            rt.AnchorMax = rt.AnchorMax with { Y = 1 };
            rt.SizeDelta = rt.SizeDelta with { Y = h };
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = -(topGap + i * h) - (1 - rt.Pivot.Y) * h };
            if (item.GetComponentInChildren<Text>(true) is { } label) label.Value = Options[i];
            item.GetComponent<Toggle>()?.SetIsOnWithoutNotify(i == value);
            var pick = item.AddComponent<DropdownItem>();
            pick.Owner = this;
            pick.Index = i;
            // A row of bare text still has to catch the tap.
            if (!item.GetComponentsInChildren<Graphic>(true).Any(g => g.RaycastTarget)) item.AddComponent<Image>().Color = Color.Clear;
        }
        GameObject.DestroyImmediate(proto);

        var grow = (Options.Count - 1) * h;
        var box = copy.RectTransform!;
        if (copy.GetComponentInChildren<ScrollRect>(true) is { Viewport: { } view } scroll && scroll.Content == rows)
        {
            // The view keeps the template's height at most, and shrinks to a short list.
            Grow(rows, grow);
            var slack = view.Rect.Height - rows.Rect.Height;
            if (slack > 0) Grow(box, -slack);
            return;
        }
        if (rows != box && rows.AnchorMin.Y == rows.AnchorMax.Y) Grow(rows, grow);
        Grow(box, grow);
    }

    /// <summary>Moves the bottom edge down by <paramref name="by"/>, keeping the top where it is.</summary>
    private static void Grow(RectTransform rt, float by) => rt.OffsetMin = rt.OffsetMin with { Y = rt.OffsetMin.Y - by };

    /// <summary>
    /// Moves the list to the end of the canvas, where it is drawn over everything and hit first, on
    /// the same place of the screen, above a clear blocker that closes it on a tap beside it.
    /// A list that would leave the screen at the bottom opens upward instead.
    /// </summary>
    private void PutOverCanvas(GameObject copy)
    {
        var canvas = CanvasRoot();
        var rt = copy.RectTransform!;
        var r = rt.CanvasRect;
        var screen = canvas.CanvasRect;
        var own = RectTransform?.CanvasRect ?? r;
        var above = own.YMax + (own.Y - r.YMax);
        if (r.Y < screen.Y && above + r.Height <= screen.YMax) r = r with { Y = above };

        blocker = new GameObject("Blocker", ui: true);
        blocker.Transform.SetParent(canvas);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        copy.Transform.SetParent(canvas);
        var scale = canvas.LossyScale;
        var s = new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = r.Size / s;
        rt.AnchoredPosition = (r.Min - screen.Min + r.Size * rt.Pivot) / s;
    }

    private RectTransform CanvasRoot()
    {
        var top = RectTransform!;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t is RectTransform r) top = r;
        return top;
    }

    /// <summary>The option row of a template: the first with a toggle, else with a button, else the first thing that holds a text.</summary>
    private static GameObject? FindRow(GameObject template)
    {
        var all = template.Transform.Descendants().Select(t => t.GameObject).ToList();
        var row = all.FirstOrDefault(o => o.GetComponent<Toggle>() != null) ?? all.FirstOrDefault(o => o.GetComponent<Button>() != null);
        if (row != null) return row.RectTransform != null ? row : null;
        var node = template;
        while (node.Transform.Children.Select(c => c.GameObject).FirstOrDefault(c => c.GetComponentInChildren<Text>(true) != null) is { } next)
        {
            if (next.GetComponent<Graphic>() != null) return next.RectTransform != null ? next : null;
            node = next;
        }
        return null;
    }
}
