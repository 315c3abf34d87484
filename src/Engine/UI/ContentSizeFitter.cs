namespace Kagemi.Engine;

/// <summary>
/// Grows a rectangle to its content: the height of a text, or the extent of a layout group's children.
/// The pivot stays where it is, so content pivoted at its top grows downward.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitVertical = true;
    public bool FitHorizontal;

    protected override void OnEnabled() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        // A group on the same object runs the pass that fits it.
        if (GetComponent<VerticalLayoutGroup>() is { Enabled: true }) return;
        if (RectTransform is { } rt && !LayoutPass.IsLaidOutByParent(rt)) LayoutPass.Rebuild(rt);
    }
}
