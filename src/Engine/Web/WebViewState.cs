namespace Kagemi.Engine;

public enum WebViewState
{
    /// <summary>Made, nothing asked yet.</summary>
    Idle,
    /// <summary>A page is on its way (the browser may still be starting).</summary>
    Loading,
    /// <summary>The page has finished loading.</summary>
    Loaded,
    /// <summary>The page failed to load or answered with an HTTP error.</summary>
    Failed,
    /// <summary>No browser could run; the view shows so in place of the page.</summary>
    Unavailable,
    Destroyed,
}
