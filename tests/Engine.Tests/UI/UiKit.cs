using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for the control tests; boxes are placed by their bottom-left corner in the parent.</summary>
internal static class UiKit
{
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public static GameObject Fill(string name, GameObject parent)
    {
        var o = new GameObject(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>A list container that spans its parent's width and hangs from its top edge, as a scroll view's content does.</summary>
    public static GameObject TopContent(string name, GameObject parent, float height)
    {
        var o = new GameObject(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        return o;
    }

    public static Button Button(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = Box(name, parent, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public static Text Label(string name, GameObject parent, string value)
    {
        var t = Fill(name, parent).AddComponent<Text>();
        t.Value = value;
        return t;
    }

    public static Vector2 Center(GameObject o) => o.RectTransform!.CanvasRect.Center;

    public static Vector2 Center(Component c) => Center(c.GameObject);

    /// <summary>The quads an object drew in the last frame.</summary>
    public static List<QuadCommand> QuadsOf(GameObject o) => Runtime.Current.LastDrawList.Quads.Where(q => q.Source == o).ToList();
}
