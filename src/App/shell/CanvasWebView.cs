using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The general web page panel.</summary>
public sealed class CanvasWebView
{
    public RectTransform? override_area;
    /// <summary>Pages frozen while the web page is open.</summary>
    public List<CanvasGroup> attachList = new();
    /// <summary>Pages hidden while the web page is open.</summary>
    public List<CanvasGroup> hideList = new();
    public Action? onClose;
}
