using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The sword detail page.</summary>
public sealed class CanvasInfo
{
    /// <summary>Picture of the start-viewing button, assigned by the page layout.</summary>
    public Sprite? image_product_open;
    public ScrollRect? scrollrect;
    public Toggle? toggle_my_exhibition;
    public Button? button_note;
    public Button? button_product;
    /// <summary>Whether the back button returns to home rather than to the catalog.</summary>
    public bool fromHome;
    /// <summary>Set while the page itself moves the toggle, so that the move is not taken for the user's choice.</summary>
    public bool ignoreToggleEvent;
}
