using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The terms page: the area the embedded web page covers.</summary>
public sealed class CanvasTerms
{
    public RectTransform? viewport;
}
