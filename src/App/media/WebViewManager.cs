using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Owner of the one embedded web page shown over a panel's rectangle.</summary>
public sealed class WebViewManager : Component
{
    /// <summary>Run by every close; the opener of the page sets it.</summary>
    internal Action? closedEvent;

    /// <summary>
    /// Closes the page, if one is open, and runs the close action. The action is kept: a later
    /// close without a new page runs it again.
    /// </summary>
    public void Close()
    {
        closedEvent?.Invoke();
        Platform.UnloadUnusedAssets();
    }
}
