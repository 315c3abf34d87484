using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The top page: the start button, which stays disabled until the viewing scene is present.</summary>
public sealed class CanvasTop
{
    public Button? button_start;
}
