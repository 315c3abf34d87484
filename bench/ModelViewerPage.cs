using System.Net;
using System.Net.Sockets;
using System.Text;
using Kagemi.Engine;
using PuppeteerSharp;

namespace KagemiBench;

/// <summary>
/// One model shown by the independent glTF viewer (npm "@google/model-viewer", installed by
/// scripts/setup.sh under artifacts/tools) in headless Chromium on this machine: its page, the model
/// and the sky served from loopback, at 1 page pixel a screen pixel and with the viewer's render
/// scale pinned to 1, so it never draws fewer pixels than asked.
/// </summary>
internal sealed class ModelViewerPage : IAsyncDisposable
{
    private static readonly string Script = Path.Combine(RepoRoot.Path, "artifacts", "tools", "model-viewer", "node_modules", "@google", "model-viewer", "dist", "model-viewer-umd.min.js");

    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (byte[] Body, string Type)> files = new();
    private readonly IBrowser browser;
    private readonly string profile;

    public IPage Page { get; }

    /// <summary>The browser's processes, for the cores they use.</summary>
    public int BrowserProcessId => browser.Process?.Id ?? 0;

    private ModelViewerPage(IBrowser browser, IPage page, string profile)
    {
        this.browser = browser;
        Page = page;
        this.profile = profile;
    }

    /// <summary>
    /// Opens the page with the model seen from <paramref name="view"/> and waits until the viewer has
    /// drawn it. <paramref name="turning"/> keeps the camera turning slowly about the target so the
    /// viewer draws every frame, as a visitor turning the sword makes it.
    /// </summary>
    public static async Task<ModelViewerPage> OpenAsync(ReferenceView view, int width, int height, bool turning)
    {
        if (!File.Exists(Script))
            throw new InvalidOperationException($"The glTF viewer is not installed ({Script}); run bash scripts/setup.sh.");
        var executable = WebBrowser.FindExecutable() ?? throw new InvalidOperationException("No Chromium on PATH; install the chromium package.");
        var profile = Directory.CreateTempSubdirectory("kagemi-mv-").FullName;
        // The web view's switches, but with WebGL: drawn by Chromium's own software GL, the only GL a headless
        // Chromium has here, as our window has Mesa's.
        var args = WebBrowser.Arguments(Environment.UserName == "root", profile).Where(a => a != "--disable-gpu").ToList();
        args.AddRange(["--use-angle=swiftshader", "--enable-unsafe-swiftshader", "--ignore-gpu-blocklist", $"--window-size={width},{height}"]);
        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = executable, Headless = true, Pipe = true, Args = args.ToArray(),
            IgnoredDefaultArgs = ["--user-data-dir"], Timeout = 60_000,
        });
        var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 });
        var site = new ModelViewerPage(browser, page, profile);
        site.Serve(view, turning);
        page.Console += (_, e) => { if (e.Message.Type == ConsoleType.Error) Console.Error.WriteLine("model-viewer page: " + e.Message.Text); };
        await page.GoToAsync(site.Url + "index.html", new NavigationOptions { Timeout = 60_000 });
        await page.WaitForFunctionAsync("() => window.modelShown === true", new WaitForFunctionOptions { Timeout = 120_000, PollingInterval = 100 });
        return site;
    }

    private string Url { get; set; } = "";

    private void Serve(ReferenceView view, bool turning)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        files["/model-viewer.js"] = (File.ReadAllBytes(Script), "text/javascript");
        files["/model.glb"] = (File.ReadAllBytes(view.ModelFile), "model/gltf-binary");
        files["/sky.png"] = (view.SkyPng, "image/png");
        // Asked for by every page; an empty answer keeps a 404 out of the page's console.
        files["/favicon.ico"] = ([], "image/x-icon");
        files["/index.html"] = (Encoding.UTF8.GetBytes(Html(view, turning)), "text/html; charset=utf-8");
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    var c = await listener.GetContextAsync();
                    if (files.TryGetValue(c.Request.Url!.AbsolutePath, out var f))
                    {
                        c.Response.ContentType = f.Type;
                        await c.Response.OutputStream.WriteAsync(f.Body);
                    }
                    else c.Response.StatusCode = 404;
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            }
        });
    }

    /// <summary>
    /// The viewer's camera is an orbit about a target in the model's own (glTF) frame; our scene is that
    /// frame mirrored in x, so the target's x changes sign and the orbit's side stays.
    /// </summary>
    private static string Html(ReferenceView view, bool turning)
    {
        static string M(float v) => v.ToString("0.#####", System.Globalization.CultureInfo.InvariantCulture);
        var t = view.Target;
        var attributes = $"src=\"model.glb\" environment-image=\"sky.png\" skybox-image=\"sky.png\" tone-mapping=\"none\" exposure=\"1\" shadow-intensity=\"0\" " +
            $"interaction-prompt=\"none\" camera-target=\"{M(-t.X)}m {M(t.Y)}m {M(t.Z)}m\" camera-orbit=\"{M(view.ThetaDegrees)}deg {M(view.PhiDegrees)}deg {M(view.Distance)}m\" " +
            $"field-of-view=\"{M(view.FieldOfView)}deg\" min-field-of-view=\"1deg\" max-field-of-view=\"120deg\" min-camera-orbit=\"-Infinity 0deg 0m\" max-camera-orbit=\"Infinity 180deg 100m\"" +
            (turning ? " auto-rotate auto-rotate-delay=\"0\" rotation-per-second=\"2deg\"" : "");
        return $$"""
            <!DOCTYPE html><html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <style>html,body{margin:0;background:#000;overflow:hidden}model-viewer{width:100vw;height:100vh;display:block;--poster-color:transparent}</style>
            <script src="model-viewer.js"></script></head><body>
            <model-viewer {{attributes}}></model-viewer>
            <script>
              customElements.whenDefined('model-viewer').then(() => {
                const V = customElements.get('model-viewer');
                V.minimumRenderScale = 1;
                const mv = document.querySelector('model-viewer');
                window.renderScales = [];
                mv.addEventListener('render-scale', e => window.renderScales.push(`${e.detail.pixelWidth}×${e.detail.pixelHeight} at ${e.detail.renderedDpr}`));
                // The viewer widens a field of view it is given when the model is slimmer than the page; undo that,
                // so its camera sees exactly the vertical angle ours does.
                const want = {{M(view.FieldOfView)}};
                const settle = () => requestAnimationFrame(() => requestAnimationFrame(() => {
                  const got = mv.getFieldOfView();
                  if (Math.abs(got - want) > 0.05) {
                    const asked = parseFloat(mv.fieldOfView) || want;
                    const k = Math.tan(got * Math.PI / 360) / Math.tan(want * Math.PI / 360);
                    mv.fieldOfView = (2 * Math.atan(Math.tan(asked * Math.PI / 360) / k) * 180 / Math.PI) + 'deg';
                    mv.jumpCameraToGoal();
                    settle();
                  } else window.modelShown = true;
                }));
                mv.addEventListener('load', settle);
                mv.addEventListener('error', e => console.error('model-viewer: ' + JSON.stringify(e.detail)));
              });
              // Frames the page got to draw: with the frame-rate limit kept, one animation callback per frame shown.
              window.frames = 0;
              const tick = () => { window.frames++; requestAnimationFrame(tick); };
              requestAnimationFrame(tick);
            </script></body></html>
            """;
    }

    public async ValueTask DisposeAsync()
    {
        listener.Close();
        try { await browser.CloseAsync(); } catch (Exception e) when (e is PuppeteerException or IOException or ObjectDisposedException) { }
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }
}
