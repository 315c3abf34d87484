using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// A panel of picture pages that explain the app. Open only while the component is enabled;
/// its owner closes it once when binding its pages, so it starts hidden.
/// </summary>
public sealed class TutorialManager : Component
{
    // Assigned in the scene.
    public CanvasGroup? canvas_tutorial;
    public Sprite[] sprite_images = [];
    public Sprite[] sprite_animations = [];
    public int animationPage = -1;

    /// <summary>Whether the tutorial is open; the viewing scene ignores its own touches meanwhile.</summary>
    public bool IsBusy => Enabled;

    /// <summary>Hides the panel and disables the tutorial.</summary>
    public void Close()
    {
        AppManager.CanvasGroupHide(canvas_tutorial);
        Enabled = false;
    }
}
