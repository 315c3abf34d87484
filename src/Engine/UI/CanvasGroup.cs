namespace Kagemi.Engine;

/// <summary>
/// A panel group: opacity, whether its controls react and whether it catches the pointer,
/// for the object and everything below it (unless a lower group ignores its parents).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>Multiplied opacity of every group from this object up.</summary>
    public static float InheritedAlpha(GameObject o)
    {
        var a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsInteraction(GameObject o) => Walk(o, g => g.Interactable);
    public static bool AllowsRaycasts(GameObject o) => Walk(o, g => g.BlocksRaycasts);

    private static bool Walk(GameObject o, Func<CanvasGroup, bool> test)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!test(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
