namespace Kagemi.Engine;

/// <summary>Grows a rectangle to its content: the height of a text, or the extent of a layout group's children.</summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitVertical = true;
    public bool FitHorizontal;
}
