using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    public static void CanvasGroupShow(CanvasGroup? cg)
    {
        if (cg == null) return;
        cg.GameObject.SetActive(true);
        cg.Alpha = 1f;
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
    }

    public static void CanvasGroupHide(CanvasGroup? cg)
    {
        if (cg == null) return;
        cg.GameObject.SetActive(false);
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
    }

    /// <summary>Freezes (false) or unfreezes (true) a page; it stays as visible as it was.</summary>
    public static void CanvasGroupInteractable(CanvasGroup? cg, bool enabled)
    {
        if (cg == null) return;
        cg.Interactable = enabled;
        cg.BlocksRaycasts = enabled;
    }

    /// <summary>Returns to the top page after a failure; the stores and the signed-in identity stay.</summary>
    public static void Reboot() => instance?.RebootApp();

    /// <summary>
    /// The component at a slash path below <paramref name="t"/>, or, without <paramref name="t"/>,
    /// at a path searched in every loaded scene. None when the object or the component is missing.
    /// </summary>
    public T? Find<T>(Transform? t, string path) where T : class
    {
        var o = t != null ? t.Find(path)?.GameObject : GameObject.FindGlobal(path);
        return o?.GetComponent<T>();
    }

    // Unlike Find, a missing page finds nothing rather than searching the whole scene.
    private T? Below<T>(GameObject? root, string path) where T : class => root == null ? null : Find<T>(root.Transform, path);

    /// <summary>
    /// Gives an object a pointer trigger. An object that already has a trigger keeps it unchanged,
    /// so only the first registration on an object counts.
    /// </summary>
    public void AddEventTrigger(GameObject? obj, EventTriggerType type, Action<PointerEventData> action)
    {
        if (obj == null || obj.GetComponent<EventTrigger>() != null) return;
        obj.AddComponent<EventTrigger>().Add(type, action);
    }

    /// <summary>Shows the top page and hides the other main pages; overlays stay as they are.</summary>
    public void ToTopPage()
    {
        CanvasGroupShow(canvas_top);
        CanvasGroupHide(canvas_home);
        CanvasGroupHide(canvas_catalog);
        CanvasGroupHide(canvas_info);
        CanvasGroupHide(canvas_note);
        CanvasGroupHide(canvas_vault);
    }
}
