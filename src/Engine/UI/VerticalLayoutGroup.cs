namespace Kagemi.Engine;

/// <summary>
/// Stacks the active children top to bottom with padding and spacing; optionally widens them to fit.
/// With <see cref="ChildControlHeight"/> each row gets the height its content asks for (its text,
/// or its own rows); otherwise rows keep their heights. The rows are placed again every frame
/// before drawing, so rows added or hidden take their places by the next picture.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float PaddingTop, PaddingBottom, PaddingLeft, PaddingRight;
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildControlHeight;

    protected override void OnEnabled() => Arrange();

    protected override void OnLateUpdate() => Arrange();

    /// <summary>Places the rows now rather than before the next picture.</summary>
    public void Arrange()
    {
        if (RectTransform is { } rt && !LayoutPass.IsLaidOutByParent(rt)) LayoutPass.Rebuild(rt);
    }
}
