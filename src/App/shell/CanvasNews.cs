using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The news page with its four category tabs.</summary>
public sealed class CanvasNews
{
    /// <summary>Tab pictures for the chosen and the other categories, assigned by the page layout.</summary>
    public Sprite? image_active;
    public Sprite? image_deactive;
    public RectTransform? viewport;
    public Image? image_all;
    public Image? image_information;
    public Image? image_exhibition;
    public Image? image_maintenance;
}
