/*
 * Tests the web view against a real browser process, its fallback when no browser can be started,
 * and the command line the browser is given. The first two tests use WebViewRig, which shows the
 * view on construction and destroys it on disposal. The browser answers between frames, so they
 * wait with StepUntil for a condition instead of asserting straight after an action. The browser's
 * executable path is static state shared with other tests, so the test that changes it must
 * restore it.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Web;

public class WebViewTests
{
    /// <summary>
    /// The body has no background, so outside the box and the input the page stays transparent, and
    /// the pixel test relies on that. The input's top edge at 60% is where the test later aims its
    /// tap.
    /// </summary>
    private const string Page = """
        <!DOCTYPE html><html><head><meta name="viewport" content="width=device-width">
        <style>html,body{margin:0;height:100%} #b{position:absolute;left:0;top:0;width:50%;height:50%;background:#ff0000}</style></head>
        <body><div id="b" onclick="this.style.background='#00ff00'"></div>
        <input id="i" style="position:absolute;left:0;top:60%;width:90%;font-size:20px"></body></html>
        """;

    [Fact]
    public void A_page_is_drawn_over_its_rectangle_and_a_tap_and_typing_reach_it()
    {
        using var rig = new WebViewRig(left: 40, top: 200, right: 40, bottom: 100);
        int loaded = 0, framesAtLoad = -1;
        rig.View.LoadFinished += () => { loaded++; framesAtLoad = rig.View.FramesShown; };
        rig.View.LoadHTML(Page);
        // A frame shown before the load finished may not hold the page yet, so the wait also asks
        // for one newer than the count taken in the handler.
        rig.StepUntil(() => loaded == 1 && rig.View.FramesShown > framesAtLoad, "the page's load and a frame after it");

        var r = rig.View.ScreenRect;
        // Margins cut into a 1080 × 1920 canvas: 1080 - 40 - 40 = 1000 wide and 1920 - 200 - 100 =
        // 1620 high, with y counted from the bottom.
        Assert.Equal(new RectF(40, 100, 1000, 1620), r);
        // The drawn quad covers exactly the rectangle and carries the page's frame.
        var quad = rig.Scene.Runtime.LastDrawList.Quads.Single(q => q.Source?.Name == "Page");
        Assert.Equal(new Vector2(40, 100), quad.C0);
        Assert.Equal(new Vector2(1040, 1720), quad.C2);
        Assert.Same(rig.View.CurrentFrame, quad.Texture);

        // The red box fills the page's top-left quarter; the rest is see-through.
        var inBox = new Vector2(r.X + r.Width * 0.25f, r.YMax - r.Height * 0.25f);
        Assert.Equal((255, 0, 0, 255), Rgba(rig.PixelAt(inBox)));
        // Three quarters across and one quarter up lies in the bottom-right quarter, clear of both
        // the box and the input.
        Assert.Equal(0, rig.PixelAt(new Vector2(r.X + r.Width * 0.75f, r.Y + r.Height * 0.25f)).A8);

        rig.Scene.Host.TapAt(inBox);
        rig.StepUntil(() => Rgba(rig.PixelAt(inBox)) == (0, 255, 0, 255), "the box turning green after the tap");

        // Ten units below the input's top edge. The tap has to come before the typing, as it gives
        // the field its focus.
        rig.Scene.Host.TapAt(new Vector2(r.X + r.Width * 0.3f, r.YMax - r.Height * 0.6f - 10));
        rig.Scene.Host.Type("刀剣 ok");
        rig.Scene.Host.PressKey(Key.Backspace);
        string? value = null;
        rig.StepUntil(() =>
        {
            // The result arrives through a callback in a later frame and as JSON, hence the extra
            // Step and the deserializing. The script is run again on each try, because an early
            // answer may predate the last key; Backspace takes the "k" off "ok".
            rig.View.EvaluateScript("document.getElementById('i').value", v => value = v);
            rig.Scene.Host.Step();
            return value != null && System.Text.Json.JsonSerializer.Deserialize<string>(value) == "刀剣 o";
        }, "the typed text in the page's field");
    }

    [Fact]
    public void Without_a_browser_the_rectangle_says_so_and_offers_the_system_browser()
    {
        var before = WebBrowser.ExecutablePath;
        // Shut down first, so that a browser left running by an earlier test cannot serve this
        // view and it has to start one from the path set next.
        WebBrowser.Shutdown();
        WebBrowser.ExecutablePath = "/nonexistent/chromium";
        try
        {
            // Declared inside the try block, so the rig is disposed before the finally block puts
            // the path back.
            using var rig = new WebViewRig(top: 300, bottom: 300, configure: s =>
            {
                s.UnavailableText = "ブラウザを起動できないため、ここではページを表示できません。";
                s.OpenExternallyLabel = "ブラウザで開く";
            });
            var errors = 0;
            rig.View.LoadError += _ => errors++;
            rig.View.Load("http://127.0.0.1:9/front/news");
            rig.StepUntil(() => rig.View.State == WebViewState.Unavailable, "the view giving up on the browser");
            // One more frame, so that the fallback's text and button are drawn before they are
            // looked for.
            rig.Scene.Host.Step();

            Assert.Contains("ブラウザを起動できないため、ここではページを表示できません。", rig.Scene.Host.VisibleTexts());
            rig.Scene.Host.Tap("[WebView]/Unavailable/Button_open");
            Assert.Equal("http://127.0.0.1:9/front/news", Assert.Single(rig.Scene.Host.Services.OpenedUrls));
            // A missing browser is reported through State and UnavailableReason, not as a page's
            // load error.
            Assert.Equal(0, errors);
            Assert.Contains("/nonexistent/chromium", rig.View.UnavailableReason);
        }
        finally
        {
            WebBrowser.ExecutablePath = before;
        }
    }

    /// <summary>
    /// Chromium refuses to run as root with its sandbox on, so root needs the switch; for other
    /// users the test also demands its absence.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "--headless=new", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" })]
    [InlineData(true, new[] { "--no-sandbox" })]
    public void The_browser_runs_without_background_traffic_and_drops_the_sandbox_only_as_root(bool root, string[] expected)
    {
        var args = WebBrowser.Arguments(root, "/tmp/profile");
        foreach (var a in expected) Assert.Contains(a, args);
        Assert.Contains("--user-data-dir=/tmp/profile", args);
        if (!root) Assert.DoesNotContain("--no-sandbox", args);
    }

    private static (int, int, int, int) Rgba(Color c) => (c.R8, c.G8, c.B8, c.A8);
}
