/*
 * Turns the UI tree into draw commands by walking depth first, so parents draw before children and
 * later siblings cover earlier ones. Build starts each active canvas at full opacity, and Visit
 * hands its combined opacity down the recursion.
 */
namespace Kagemi.Engine;

/// <summary>Walks the active canvases in order and collects what they draw.</summary>
internal static class CanvasRenderer
{
    public static void Build(DrawList list)
    {
        foreach (var canvas in Canvas.Active.ToArray())
            Visit(canvas.GameObject, list, 1f);
    }

    private static void Visit(GameObject o, DrawList list, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.components)
        {
            // Runs before any graphic draws, so a group also fades its own object: 0.5 under 0.5
            // gives 0.25, or 0.5 when ignoring parents.
            if (c is CanvasGroup g && g.Enabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha <= 0) return;
        var mask = o.GetComponent<RectMask>();
        var clipped = mask != null && mask.IsActiveAndEnabled && o.RectTransform != null;
        foreach (var c in o.components)
            if (c is Graphic gr && gr.IsActiveAndEnabled) gr.RunPopulate(list, alpha);
        // Pushed after the object's own graphics, so the mask clips only its descendants.
        if (clipped) list.PushClip(o.RectTransform!.CanvasRect);
        var children = o.Transform.children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, list, alpha);
        if (clipped) list.PopClip();
    }
}
