using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The full-screen picture and video viewer.</summary>
public sealed class CanvasViewer
{
    public Image? image_root;
    public Image? video_root;
    /// <summary>The page that opened the viewer; it stays frozen while the viewer is open.</summary>
    public CanvasGroup? cg;
}
