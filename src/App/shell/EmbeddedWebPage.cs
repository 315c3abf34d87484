using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The pages' one way to the embedded web view, so that they name it in one place. It remembers
/// the address it was last asked to show, until it is closed.
/// </summary>
public static class EmbeddedWebPage
{
    /// <summary>The address shown over a panel; none while no page is open.</summary>
    public static string? Address { get; private set; }

    /// <summary>The rectangle the page covers.</summary>
    public static RectTransform? Area { get; private set; }

    /// <summary>Shows <paramref name="uri"/> over <paramref name="area"/>; the page before it is closed first.</summary>
    public static void Open(string? uri, RectTransform? area, Action? onStarted = null, Action? onClosed = null)
    {
        if (Address != null) Close();
        Address = uri;
        Area = area;
        if (AppManager.WebViewManager is { } manager) manager.closedEvent = onClosed;
        onStarted?.Invoke();
    }

    public static void Close()
    {
        Address = null;
        Area = null;
        AppManager.WebViewManager?.Close();
    }
}
