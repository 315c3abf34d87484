using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The home page: the five pictures of the exhibition artwork, the nickname and the version text.</summary>
public sealed class CanvasHome
{
    public Image? image_background;
    public Image? image_ornament;
    public Image? image_assets;
    public Image? image_frame_top;
    public Image? image_frame_bottom;
    public Text? username;
    public Text? version;
}
