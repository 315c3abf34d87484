using System.Text.Json;
using PuppeteerSharp;

namespace Kagemi.Engine;

/// <summary>
/// One browser tab behind a web view, driven from worker threads. Commands run one at a time in the
/// order given; what the tab reports (frames, loads, failures) goes to <see cref="IWebPageListener"/>
/// on whatever thread it happens, and the view hands it to the frame loop.
/// </summary>
internal sealed partial class WebPage : IAsyncDisposable
{
    private readonly IPage page;
    private readonly ICDPSession cdp;
    private readonly WebViewSettings settings;
    private readonly IWebPageListener listener;
    private readonly SemaphoreSlim turn = new(1, 1);
    private readonly string frameFormat;
    private long frameSequence;
    private int cssWidth, cssHeight;
    private int captureWanted;
    private volatile bool closed;
    private volatile bool navigating;

    private WebPage(IPage page, ICDPSession cdp, WebViewSettings settings, IWebPageListener listener)
    {
        this.page = page;
        this.cdp = cdp;
        this.settings = settings;
        this.listener = listener;
        // Only PNG keeps the clear parts clear; an opaque page is quicker to code as JPEG.
        frameFormat = settings.TransparentBackground ? "png" : "jpeg";
    }

    /// <summary>Opens a tab in the shared browser with the view's settings; throws <see cref="WebBrowserUnavailableException"/> without one.</summary>
    public static async Task<WebPage> OpenAsync(WebViewSettings settings, IWebPageListener listener, int cssWidth, int cssHeight, double scale)
    {
        var browser = await WebBrowser.AcquireAsync();
        var page = await browser.NewPageAsync();
        var cdp = await page.CreateCDPSessionAsync();
        var web = new WebPage(page, cdp, settings, listener);
        await web.SetUpAsync(cssWidth, cssHeight, scale);
        return web;
    }

    private async Task SetUpAsync(int cssWidth, int cssHeight, double scale)
    {
        cdp.MessageReceived += OnMessage;
        page.Load += (_, _) => { if (!navigating && !closed) _ = AfterLoadAsync(); };
        page.Response += (_, e) =>
        {
            var r = e.Response;
            if (!navigating && !closed && r.Request.IsNavigationRequest && r.Frame == page.MainFrame && (int)r.Status >= 400)
                listener.OnHttpError((int)r.Status, r.Url);
        };
        // Every request pauses here, so the identity headers and the Basic answer can be kept to one origin.
        await cdp.SendAsync("Fetch.enable", new { patterns = new[] { new { urlPattern = "*" } }, handleAuthRequests = true });
        if (settings.TransparentBackground)
            await cdp.SendAsync("Emulation.setDefaultBackgroundColorOverride", new { color = new { r = 0, g = 0, b = 0, a = 0 } });
        await cdp.SendAsync("Emulation.setAutoDarkModeOverride", new { enabled = false });
        if (settings.TextZoom != 100)
        {
            var z = settings.TextZoom / 100.0;
            await cdp.SendAsync("Page.setFontSizes", new { fontSizes = new { standard = (int)Math.Round(16 * z), @fixed = (int)Math.Round(13 * z) } });
        }
        await ResizeCoreAsync(cssWidth, cssHeight, scale);
    }

    /// <summary>Navigates and waits for the load; reports the load, a failed load, or an HTTP error of the document.</summary>
    public Task NavigateAsync(string url) => Run(async () =>
    {
        navigating = true;
        IResponse? response;
        try
        {
            response = await page.GoToAsync(url, new NavigationOptions { WaitUntil = [WaitUntilNavigation.Load], Timeout = 30_000 });
        }
        catch (Exception e) when (e is NavigationException or TimeoutException or PuppeteerException)
        {
            navigating = false;
            if (!closed) listener.OnLoadError(e.Message);
            return;
        }
        navigating = false;
        if (response != null && (int)response.Status >= 400)
        {
            listener.OnHttpError((int)response.Status, response.Url);
            return;
        }
        await AfterLoadCoreAsync();
    });

    /// <summary>Shows an HTML text with no base address.</summary>
    public Task SetContentAsync(string html) => Run(async () =>
    {
        navigating = true;
        try
        {
            await page.SetContentAsync(html, new SetContentOptions { WaitUntil = [WaitUntilNavigation.Load], Timeout = 30_000 });
        }
        catch (Exception e) when (e is NavigationException or TimeoutException or PuppeteerException)
        {
            navigating = false;
            if (!closed) listener.OnLoadError(e.Message);
            return;
        }
        navigating = false;
        await AfterLoadCoreAsync();
    });

    /// <summary>Runs a script in the page and returns its value as JSON text (none for undefined); a fresh frame follows.</summary>
    public Task<string?> EvaluateAsync(string script) => Run(async () =>
    {
        var value = await page.EvaluateExpressionAsync<JsonElement?>(script);
        await CaptureCoreAsync();
        return value is { ValueKind: not JsonValueKind.Undefined } v ? v.GetRawText() : null;
    });

    public Task ResizeAsync(int cssWidth, int cssHeight, double scale) => Run(async () =>
    {
        await ResizeCoreAsync(cssWidth, cssHeight, scale);
        await CaptureCoreAsync();
    });

    public Task ClickAsync(double x, double y) => Run(async () =>
    {
        await Mouse("mouseMoved", x, y, "none", 0);
        await Mouse("mousePressed", x, y, "left", 1);
        await Mouse("mouseReleased", x, y, "left", 1);
        await CaptureCoreAsync();
    });

    public Task WheelAsync(double x, double y, double deltaY) => Run(async () =>
    {
        await cdp.SendAsync("Input.dispatchMouseEvent", new { type = "mouseWheel", x, y, deltaX = 0, deltaY });
        await CaptureCoreAsync();
    });

    /// <summary>A named key as the keyboard API spells it ("Enter", "Backspace", "ArrowLeft").</summary>
    public Task PressKeyAsync(string key) => Run(async () =>
    {
        await page.Keyboard.PressAsync(key);
        await CaptureCoreAsync();
    });

    public Task InsertTextAsync(string text) => Run(async () =>
    {
        await cdp.SendAsync("Input.insertText", new { text });
        await CaptureCoreAsync();
    });

    /// <summary>Asks for a frame after the commands before it; asks made while one is waiting become that one.</summary>
    public void RequestCapture()
    {
        if (closed || Interlocked.Exchange(ref captureWanted, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try { await Run(CaptureCoreAsync); }
            catch (Exception e) when (e is PuppeteerException or ObjectDisposedException or InvalidOperationException) { }
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (closed) return;
        closed = true;
        cdp.MessageReceived -= OnMessage;
        try { await page.CloseAsync(); }
        catch (Exception e) when (e is PuppeteerException or ObjectDisposedException or InvalidOperationException) { }
    }

    private async Task AfterLoadAsync()
    {
        try { await Run(AfterLoadCoreAsync); }
        catch (Exception e) when (e is PuppeteerException or ObjectDisposedException) { }
    }

    private async Task AfterLoadCoreAsync()
    {
        if (closed) return;
        listener.OnLoaded();
        await CaptureCoreAsync();
    }

    private Task Mouse(string type, double x, double y, string button, int clickCount) =>
        cdp.SendAsync("Input.dispatchMouseEvent", new { type, x, y, button, clickCount });

    // Emulation is kept per protocol session, and the screenshots are taken on ours, so the metrics are set here too.
    private async Task ResizeCoreAsync(int cssWidth, int cssHeight, double scale)
    {
        (this.cssWidth, this.cssHeight) = (cssWidth, cssHeight);
        await cdp.SendAsync("Emulation.setDeviceMetricsOverride", new { width = cssWidth, height = cssHeight, deviceScaleFactor = scale, mobile = true });
        // The screencast only tells that the page changed: its frames come at CSS size, too coarse to show,
        // so each one asks for a screenshot at full resolution. Tiny frames keep the signal cheap.
        await cdp.SendAsync("Page.stopScreencast");
        await cdp.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 10, maxWidth = 32, maxHeight = 32, everyNthFrame = 1 });
    }

    private async Task CaptureCoreAsync()
    {
        if (closed) return;
        var seq = Interlocked.Increment(ref frameSequence);
        Volatile.Write(ref captureWanted, 0);
        var shot = await cdp.SendAsync<CaptureReply>("Page.captureScreenshot", new
        {
            format = frameFormat, quality = 90, fromSurface = true,
            clip = new { x = 0, y = 0, width = cssWidth, height = cssHeight, scale = 1 },
        });
        Deliver(seq, shot.Data);
    }

    private void Deliver(long seq, string? base64)
    {
        if (closed || string.IsNullOrEmpty(base64)) return;
        // Decoding takes milliseconds per frame; it stays off the frame loop.
        _ = Task.Run(() =>
        {
            var texture = Texture.Decode(Convert.FromBase64String(base64), "web page");
            if (texture != null && !closed) listener.OnFrame(texture, seq);
        });
    }

    private async Task<T> Run<T>(Func<Task<T>> work)
    {
        await turn.WaitAsync();
        try { return await work(); }
        finally { turn.Release(); }
    }

    private Task Run(Func<Task> work) => Run(async () => { await work(); return true; });

    private sealed class CaptureReply
    {
        public string? Data { get; set; }
    }
}
