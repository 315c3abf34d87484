namespace Kagemi.Engine;

/// <summary>
/// The root of a UI tree. Its rectangle is the logical screen (1080 × 1920 for the app);
/// canvases draw over the 3D view in the order of <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    internal static readonly List<Canvas> live = new();

    public static IEnumerable<Canvas> Active => live.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder);

    protected override void OnEnabled()
    {
        live.Add(this);
        FitToScreen();
    }

    protected override void OnDisabled() => live.Remove(this);

    protected override void OnLateUpdate() => FitToScreen();

    private void FitToScreen()
    {
        if (RectTransform is { } rt && Runtime.CurrentOrNull is { } r) rt.RootSize = r.Host.ScreenSize;
    }
}
