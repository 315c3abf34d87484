namespace Kagemi.Engine;

/// <summary>Stacks the active children top to bottom with padding and spacing; optionally widens them to fit.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float PaddingTop, PaddingBottom, PaddingLeft, PaddingRight;
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildControlHeight;
}
