using System.Globalization;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// Owner of the one embedded web page shown over a panel's rectangle: it places the view by margins
/// from the screen's edges, tells the page's server who is asking (the identity headers and the Basic
/// answer, to the API server's own origin only), keeps the page invisible until it has loaded and made
/// its background clear, and closes it on a load error or an HTTP error.
/// </summary>
public sealed class WebViewManager : Component
{
    /// <summary>One header of the page requests.</summary>
    public readonly record struct Header(string key, string value);

    private const string TransparentScript = "document.body.style.background = 'transparent';";

    /// <summary>Shown in the view's rectangle when no browser can run on this computer.</summary>
    internal const string UnavailableText = "ブラウザを起動できないため、このページをアプリの中に表示できません。";
    internal const string OpenExternallyLabel = "ブラウザで開く";

    private static WebViewManager? instance;

    /// <summary>The open view, or none. At most one exists.</summary>
    internal WebView? webView;

    /// <summary>Run by every close; the opener of the page sets it.</summary>
    internal Action? closedEvent;

    public static WebViewManager? Instance => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Shows the page at <paramref name="uri"/> over <paramref name="area"/> (the whole screen when none).</summary>
    public void OpenURL(string uri, RectTransform? area = null, Action? onStarted = null, Action? onClosed = null)
    {
        var (left, top, right, bottom) = Margins(area);
        OpenURL(uri, left, top, right, bottom, onStarted, onClosed);
    }

    /// <summary>The same for an HTML text, with no base address.</summary>
    public void OpenHTML(string html, RectTransform? area = null, Action? onStarted = null, Action? onClosed = null)
    {
        var (left, top, right, bottom) = Margins(area);
        OpenHTML(html, left, top, right, bottom, onStarted, onClosed);
    }

    /// <summary>
    /// Closes the page, if one is open, and runs the close action. The action is kept: a later
    /// close without a new page runs it again.
    /// </summary>
    public void Close()
    {
        if (webView != null)
        {
            webView.Hide();
            webView.Destroy();
            webView = null;
        }
        closedEvent?.Invoke();
        Platform.UnloadUnusedAssets();
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private void OpenURL(string uri, int left, int top, int right, int bottom, Action? onStarted, Action? onClosed)
    {
        var address = WithDate(uri, DateTime.Now);
        webView = Open(left, top, right, bottom, onStarted, onClosed);
        webView?.Load(address);
    }

    private void OpenHTML(string html, int left, int top, int right, int bottom, Action? onStarted, Action? onClosed)
    {
        webView = Open(left, top, right, bottom, onStarted, onClosed);
        webView?.LoadHTML(html);
    }

    private WebView? Open(int left, int top, int right, int bottom, Action? onStarted, Action? onClosed)
    {
        Close();
        closedEvent = onClosed;
        if (!WebAPI.InternetReachability())
        {
            Dialog.Show(i18n.NetworkError, 1000, i18n.Title, null, AppManager.Reboot, null, false, null);
            return null;
        }

        var view = GameObject.AddComponent<WebView>();
        var s = view.Settings;
        s.TransparentBackground = true;
        s.TextZoom = 100;
        s.TrustedOrigin = ApiOrigin();
        s.BasicAuthUser = WebRequest.BasicAuthUser;
        s.BasicAuthPassword = WebRequest.BasicAuthPassword;
        s.UnavailableText = UnavailableText;
        s.OpenExternallyLabel = OpenExternallyLabel;
        foreach (var h in Headers()) s.Headers.Add(new WebHeader(h.key, h.value));
        view.LoadError += _ => CloseIfOpen(view);
        view.HttpError += _ => CloseIfOpen(view);
        view.LoadFinished += () =>
        {
            view.EvaluateScript(TransparentScript);
            view.Show();
            onStarted?.Invoke();
        };
        view.SetMargins(left, top, right, bottom);
        return view;
    }

    // A view replaced in the meantime has been destroyed already; its late failure must not close the new one.
    private void CloseIfOpen(WebView view)
    {
        if (webView == view) Close();
    }

    /// <summary>The six headers of every page request, in this order, leaving out those without a value.</summary>
    internal static List<Header> Headers()
    {
        var user = JsonFileManager<UserDataManager>.Instance;
        var all = new[]
        {
            new Header("user_code", user.UserCode),
            new Header("otid", user.OneTimeId),
            new Header("Device-Code", WebRequest.DeviceCode),
            new Header("Platform", WebRequest.Platform),
            new Header("App-Version", WebRequest.AppVersion),
            new Header("App-Language", i18n.Path),
        };
        return all.Where(h => !string.IsNullOrEmpty(h.value)).ToList();
    }

    /// <summary>The address with the cache-defeating parameter: "date=" and the local time, month first, on the 12-hour clock.</summary>
    internal static string WithDate(string uri, DateTime now) =>
        uri + (uri.Contains('?') ? "&" : "?") + "date=" + now.ToString("MMddyyyyhhmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The origin that gets the headers and the Basic answer: the API server's, where the news page
    /// lives too. Pages elsewhere (a link the user follows) get neither.
    /// </summary>
    internal static string ApiOrigin() =>
        Uri.TryCreate(WebAPI.URL_NEWS, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) : "";

    /// <summary>Left, top, right and bottom distances of the area from the screen's edges; all 0 for none.</summary>
    internal static (int Left, int Top, int Right, int Bottom) Margins(RectTransform? area)
    {
        if (area == null) return (0, 0, 0, 0);
        var (x, y, width, height) = CalcurateScreenSpace(area);
        return ((int)x, (int)y, (int)(Screen.Width - (x + width)), (int)(Screen.Height - (y + height)));
    }

    /// <summary>The area as a screen rectangle with its origin at the top-left corner.</summary>
    internal static (float X, float Y, float Width, float Height) CalcurateScreenSpace(RectTransform area)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetCanvasCorners(corners);
        // Screen points have their origin at the bottom-left, as the canvas does.
        var p1 = corners[1];
        var p3 = corners[3];
        var h = Screen.Height;
        return (p1.X, h - p1.Y, p3.X - p1.X, (h - p3.Y) - (h - p1.Y));
    }
}
