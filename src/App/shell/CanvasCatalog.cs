using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The catalog page: the container the sword cards are built into.</summary>
public sealed class CanvasCatalog
{
    public RectTransform? content;
}
