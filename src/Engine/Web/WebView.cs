namespace Kagemi.Engine;

/// <summary>
/// A web page drawn into the UI over a rectangle of the screen, given by its margins from the screen's
/// edges in canvas units. The page runs in the shared browser (<see cref="WebBrowser"/>); its frames
/// become a picture drawn over the rectangle, above the app's pages and below message boxes, and taps,
/// drags, the wheel and keys inside the rectangle go to the page. Without a browser the rectangle says
/// so and offers the system's browser instead.
/// <para>Set <see cref="Settings"/> and the margins before the first <see cref="Load"/>. Events arrive on the UI thread.</para>
/// </summary>
public sealed partial class WebView : Component, IWebPageListener
{
    /// <summary>Draw order of the view's canvas: above every page, below the message box.</summary>
    public const int SortOrder = MessageBox.SortOrder - 1000;

    private Runtime? runtime;
    private GameObject? root;
    private GameObject? pageObject;
    private Image? pageImage;
    private Task<WebPage?>? opening;
    private Task chain = Task.CompletedTask;
    private long shownSequence;
    private (int W, int H, double Scale) size;
    private bool visible;

    public WebViewSettings Settings { get; } = new();
    public WebViewState State { get; private set; } = WebViewState.Idle;

    /// <summary>The address last asked for (none for an HTML text).</summary>
    public string? Url { get; private set; }

    /// <summary>Why the browser could not run, when <see cref="State"/> is <see cref="WebViewState.Unavailable"/>.</summary>
    public string? UnavailableReason { get; private set; }

    public int MarginLeft { get; private set; }
    public int MarginTop { get; private set; }
    public int MarginRight { get; private set; }
    public int MarginBottom { get; private set; }

    /// <summary>Whether the page is drawn (it also needs a first frame).</summary>
    public bool Visible => visible;

    /// <summary>The frame drawn now, or none before the first.</summary>
    public Texture? CurrentFrame => pageImage?.Sprite?.Texture;

    /// <summary>How many frames of the page have reached the screen.</summary>
    public int FramesShown { get; private set; }

    public event Action? LoadFinished;
    public event Action<string>? LoadError;
    public event Action<int>? HttpError;
    /// <summary>A new frame of the page was put in place; it is drawn with the next frame of the loop.</summary>
    public event Action? FrameShown;

    /// <summary>The rectangle on the canvas (origin bottom-left, canvas units) that the page covers.</summary>
    public RectF ScreenRect
    {
        get
        {
            var s = Screen.Width;
            var h = Screen.Height;
            return new RectF(MarginLeft, MarginBottom, Math.Max(0, s - MarginLeft - MarginRight), Math.Max(0, h - MarginTop - MarginBottom));
        }
    }

    /// <summary>Distances of the page's edges from the screen's edges, in canvas units.</summary>
    public void SetMargins(int left, int top, int right, int bottom)
    {
        (MarginLeft, MarginTop, MarginRight, MarginBottom) = (left, top, right, bottom);
        Place();
    }

    public void Load(string url)
    {
        if (State == WebViewState.Destroyed) return;
        Url = url;
        Begin(p => p.NavigateAsync(url));
    }

    public void LoadHTML(string html)
    {
        if (State == WebViewState.Destroyed) return;
        Url = null;
        Begin(p => p.SetContentAsync(html));
    }

    public void Show()
    {
        visible = true;
        Place();
    }

    public void Hide()
    {
        visible = false;
        Place();
    }

    /// <summary>Runs a script in the page; <paramref name="done"/> gets its value as JSON text, or none (undefined, or it failed).</summary>
    public void EvaluateScript(string script, Action<string?>? done = null)
    {
        Do(async p =>
        {
            string? value = null;
            try { value = await p.EvaluateAsync(script); }
            catch (Exception e) when (e is PuppeteerSharp.PuppeteerException or InvalidOperationException) { }
            if (done != null) Post(() => done(value));
        });
    }

    /// <summary>Removes the view and closes its page; the browser stays up for the next view.</summary>
    public void Destroy()
    {
        if (State == WebViewState.Destroyed) return;
        State = WebViewState.Destroyed;
        visible = false;
        var last = pageImage?.Sprite?.Texture;
        if (root != null) GameObject.Destroy(root);
        root = pageObject = null;
        pageImage = null;
        last?.Dispose();
        var open = opening;
        var pending = chain;
        if (open != null)
            _ = Task.Run(async () =>
            {
                try { await pending; } catch { /* the page is going anyway */ }
                if (await open is { } p) await p.DisposeAsync();
            });
        if (!IsDestroyed && GameObject != null) GameObject.Destroy(this);
    }

    protected override void OnCreated()
    {
        runtime = Runtime.Current;
        BuildCanvas();
    }

    protected override void OnDestroyed()
    {
        if (State != WebViewState.Destroyed) Destroy();
    }

    protected override void OnUpdate()
    {
        ForwardKeys();
        if (opening is { IsCompletedSuccessfully: true, Result: not null } && State != WebViewState.Destroyed)
        {
            var wanted = WantedSize();
            if (wanted != size)
            {
                size = wanted;
                Do(p => p.ResizeAsync(wanted.W, wanted.H, wanted.Scale));
            }
        }
    }

    private void Begin(Func<WebPage, Task> load)
    {
        State = WebViewState.Loading;
        if (opening == null)
        {
            size = WantedSize();
            var s = size;
            opening = Task.Run(async () =>
            {
                try
                {
                    return await WebPage.OpenAsync(Settings, this, s.W, s.H, s.Scale);
                }
                catch (Exception e)
                {
                    var reason = e is WebBrowserUnavailableException ? e.Message : "The web page could not be opened: " + e.Message;
                    Post(() => ShowUnavailable(reason));
                    return null;
                }
            });
        }
        Do(load);
    }

    /// <summary>Queues work for the page behind the commands before it; nothing runs once the view is gone.</summary>
    private void Do(Func<WebPage, Task> work)
    {
        var open = opening;
        if (open == null) return;
        chain = chain.ContinueWith(async _ =>
        {
            if (await open is not { } p || State == WebViewState.Destroyed) return;
            try { await work(p); }
            catch (Exception e) when (e is PuppeteerSharp.PuppeteerException or ObjectDisposedException or InvalidOperationException or TimeoutException)
            {
                // The tab closed under the command (the view was destroyed or the browser went away).
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private (int W, int H, double Scale) WantedSize()
    {
        var r = ScreenRect;
        var units = Math.Max(0.1f, Settings.CanvasUnitsPerCssPixel);
        var hostScale = runtime?.Host.Viewport.Scale ?? 1f;
        return (Math.Max(1, (int)MathF.Round(r.Width / units)), Math.Max(1, (int)MathF.Round(r.Height / units)), Math.Round(units * hostScale, 3));
    }

    private void Post(Action a)
    {
        var r = runtime;
        r?.Post(() =>
        {
            if (Runtime.CurrentOrNull == r) a();
        });
    }

    void IWebPageListener.OnFrame(Texture frame, long sequence) => Post(() =>
    {
        if (State == WebViewState.Destroyed || pageImage == null || sequence <= shownSequence)
        {
            frame.Dispose();
            return;
        }
        shownSequence = sequence;
        var old = pageImage.Sprite?.Texture;
        pageImage.Sprite = new Sprite(frame);
        old?.Dispose();
        FramesShown++;
        Place();
        FrameShown?.Invoke();
    });

    void IWebPageListener.OnLoaded() => Post(() =>
    {
        if (State is WebViewState.Destroyed or WebViewState.Unavailable) return;
        State = WebViewState.Loaded;
        LoadFinished?.Invoke();
    });

    void IWebPageListener.OnLoadError(string reason) => Post(() =>
    {
        if (State is WebViewState.Destroyed or WebViewState.Unavailable) return;
        State = WebViewState.Failed;
        LoadError?.Invoke(reason);
    });

    void IWebPageListener.OnHttpError(int status, string url) => Post(() =>
    {
        if (State is WebViewState.Destroyed or WebViewState.Unavailable) return;
        State = WebViewState.Failed;
        HttpError?.Invoke(status);
    });
}
