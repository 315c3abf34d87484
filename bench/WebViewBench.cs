/*
 * Times one local page opened along two paths and reports the ratio of the median times. Run sets
 * up the page server, a headless runtime with a canvas, and a separately launched browser, then
 * calls ViewOnce and BareOnce in turn and hands both medians to Result. ViewOnce has to step the
 * host itself, since no other loop runs the frames that show the page, while BareOnce simply
 * blocks on each browser call. The site, the host and the bare browser are shared by the runs; the
 * view or tab is made anew for each.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kagemi.Engine;
using PuppeteerSharp;

namespace KagemiBench;

/// <summary>
/// A page in the web view, from the open to its first frame drawn by the frame loop, against a bare
/// PuppeteerSharp tab loading the same address to its first screenshot. Both browsers are started
/// before the runs, so only the page's way is timed; the runs alternate.
/// </summary>
internal static class WebViewBench
{
    /// <summary>
    /// Highest ratio of web view time to bare tab time that meets the goal: 260 ms against 200 ms
    /// gives 1.30.
    /// </summary>
    public const double Goal = 1.3;

    public sealed record Result(double ViewMedian, double BareMedian, int Runs)
    {
        public double Ratio => ViewMedian / BareMedian;

        public string Report() =>
            $"Web page, open to first drawn frame, median of {Runs} runs (browsers already running):\n" +
            $"  web view, Load to the frame drawn by the loop   {ViewMedian,8:0.0} ms\n" +
            $"  bare PuppeteerSharp tab, goto to screenshot     {BareMedian,8:0.0} ms\n" +
            $"  ratio {Ratio:0.00}× (goal ≤ {Goal}×: {Stats.Verdict(Ratio, Goal)})";
    }

    public static Result Run(int runs)
    {
        // Declared before the runtime, so it is disposed after it and the page stays reachable
        // until the finally block has closed the browsers.
        using var site = new PageSite();
        var storage = Directory.CreateTempSubdirectory("kagemi-webbench-").FullName;
        var host = new HeadlessHost(storage);
        using var runtime = Runtime.Start(host);
        SceneManager.Register("Bench", _ => { });
        SceneManager.Load("Bench");
        new GameObject("Canvas", ui: true).AddComponent<Canvas>();

        var executable = WebBrowser.FindExecutable() ?? throw new InvalidOperationException("No Chromium on PATH; install the chromium package.");
        var profile = Directory.CreateTempSubdirectory("kagemi-bare-").FullName;
        // The profile directory is made here rather than left to PuppeteerSharp, so the finally
        // block knows which one to delete. The first argument says whether the user is root, under
        // whom Chromium refuses to start with its sandbox on.
        var bare = Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = executable, Headless = true, Pipe = true,
            Args = WebBrowser.Arguments(Environment.UserName == "root", profile).ToArray(),
            IgnoredDefaultArgs = ["--user-data-dir"],
        }).GetAwaiter().GetResult();
        try
        {
            // One untimed round each brings both browsers and the code paths up to speed.
            ViewOnce(host, site.Url);
            BareOnce(bare, site.Url);
            var view = new List<double>();
            var tab = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                // Taken in turn, a slow spell of the machine falls on both lists instead of
                // skewing one.
                view.Add(ViewOnce(host, site.Url));
                tab.Add(BareOnce(bare, site.Url));
            }
            return new Result(Stats.Median(view), Stats.Median(tab), runs);
        }
        finally
        {
            // The browser is closed before its profile is deleted, because it writes there while
            // running. The wait is capped so that a hanging browser cannot hold up the bench.
            bare.CloseAsync().Wait(TimeSpan.FromSeconds(10));
            WebBrowser.Shutdown();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    private static double ViewOnce(HeadlessHost host, string url)
    {
        var view = new GameObject("Owner").AddComponent<WebView>();
        view.Show();
        var loaded = false;
        // Starts at the maximum so that no frame count can pass it before the load finishes. With
        // 2 frames shown at that moment, the loop below ends once the count reaches 3, so frames
        // of the unfinished page don't count.
        var framesAtLoad = int.MaxValue;
        view.LoadFinished += () => { loaded = true; framesAtLoad = view.FramesShown; };
        var clock = Stopwatch.StartNew();
        view.Load(url);
        while (!(loaded && view.FramesShown > framesAtLoad))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The web view drew no frame of the page within a minute.");
            // Pauses up to 50 ms for posted work instead of spinning between steps.
            Runtime.Current.WaitForPosted(TimeSpan.FromMilliseconds(50));
            host.Step();
        }
        // One more step, still inside the measured time, lets the loop draw the frame just
        // counted.
        host.Step();
        var ms = clock.Elapsed.TotalMilliseconds;
        view.Destroy();
        host.Step();
        return ms;
    }

    private static double BareOnce(IBrowser browser, string url)
    {
        var clock = Stopwatch.StartNew();
        var page = browser.NewPageAsync().GetAwaiter().GetResult();
        // 411 × 731 at a scale of 2.625 comes to about 1079 × 1919 device pixels. Making the tab
        // and sizing it are part of the measured time.
        page.SetViewportAsync(new ViewPortOptions { Width = 411, Height = 731, DeviceScaleFactor = 2.625, IsMobile = true }).GetAwaiter().GetResult();
        page.GoToAsync(url, WaitUntilNavigation.Load).GetAwaiter().GetResult();
        // The load event alone doesn't prove that anything was painted; a screenshot needs a
        // rendered frame, so it ends the span.
        page.ScreenshotDataAsync(new ScreenshotOptions { Type = ScreenshotType.Png }).GetAwaiter().GetResult();
        var ms = clock.Elapsed.TotalMilliseconds;
        page.CloseAsync().GetAwaiter().GetResult();
        return ms;
    }

    /// <summary>A Japanese page like the server's, on a loopback port of its own.</summary>
    private sealed class PageSite : IDisposable
    {
        private readonly HttpListener listener = new();
        public string Url { get; }

        public PageSite()
        {
            // Port 0 makes the system pick a free port. HttpListener needs a definite number in
            // its prefix, so the probe reads one and releases it first.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/front/news";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            var items = string.Concat(Enumerable.Range(1, 12).Select(i =>
                $"<article style=\"background:#2A2522;border-radius:12px;padding:14px;margin:0 0 14px\"><h3 style=\"font-family:IPAMincho\">お知らせ {i}</h3><p>展示の予定と、アプリの更新についてお知らせします。</p></article>"));
            var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"></head><body style=\"background:#14110F;color:#F3EDE1;font-family:IPAGothic;margin:0;padding:24px 20px\"><h1 style=\"font-family:IPAMincho\">お知らせ</h1>{items}</body></html>");
            // Answers one request at a time with the same bytes, whatever the path. Closing the
            // listener makes the pending wait throw, which ends the task through the catch.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try
                    {
                        var c = await listener.GetContextAsync();
                        c.Response.ContentType = "text/html; charset=utf-8";
                        await c.Response.OutputStream.WriteAsync(body);
                        c.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                }
            });
        }

        public void Dispose() => listener.Close();
    }
}
