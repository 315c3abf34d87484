namespace Kagemi.Engine;

/// <summary>How a web view shows its page and what it tells the page's server. Set before the first load.</summary>
public sealed class WebViewSettings
{
    /// <summary>Draws no page background of the browser's own, so the panel behind shows where the page leaves it clear.</summary>
    public bool TransparentBackground = true;

    /// <summary>Size of the page's text in percent of its own.</summary>
    public int TextZoom = 100;

    /// <summary>Canvas units for one CSS pixel of the page: the phone-shaped screen of 1080 is about 411 CSS pixels wide.</summary>
    public float CanvasUnitsPerCssPixel = 2.625f;

    /// <summary>
    /// The only origin (scheme, host, port) that gets <see cref="Headers"/> and the Basic credentials.
    /// Requests anywhere else go out as the browser makes them. When empty, nobody gets them.
    /// </summary>
    public string TrustedOrigin = "";

    /// <summary>Headers added, in this order, to every request to <see cref="TrustedOrigin"/>.</summary>
    public readonly List<WebHeader> Headers = new();

    /// <summary>The answer to a Basic challenge from <see cref="TrustedOrigin"/>; an empty user name answers none.</summary>
    public string BasicAuthUser = "";
    public string BasicAuthPassword = "";

    /// <summary>Shown in place of the page when no browser can run.</summary>
    public string UnavailableText = "This page cannot be shown here because no web browser could be started.";

    /// <summary>The button under <see cref="UnavailableText"/> that opens the page in the system's browser.</summary>
    public string OpenExternallyLabel = "Open in the browser";
}
