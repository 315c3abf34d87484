/*
 * Checks how WebViewManager opens and closes its view, chooses request headers, stamps the date on
 * an address and turns a screen area into margins. Tests that need the running app create a
 * ServedApp first and only then reach for WebViewManager.Instance and the user store. Page loads
 * and error closes complete while frames run, so those tests pass a condition to StepUntil, which
 * steps the host until it holds. Read builds on StepUntil to fetch a script's answer from the
 * loaded page.
 */
using System.Numerics;
using System.Text.Json;
using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Web;

/// <summary>The web view manager against the server inside the app, in the real browser.</summary>
public class WebViewManagerTests
{
    /// <summary>
    /// The six names that WebViewManager.Headers() can yield, plus Authorization, which belongs to
    /// the answer to a Basic challenge.
    /// </summary>
    private static readonly string[] identityHeaders = ["user_code", "otid", "Device-Code", "Platform", "App-Version", "App-Language", "Authorization"];

    [Fact]
    public void The_support_page_receives_the_six_headers_and_the_basic_answer_but_another_origin_gets_none()
    {
        using var served = new ServedApp();
        var code = served.SignIn();
        var user = JsonFileManager<UserDataManager>.Instance;
        user.SetUserCode(code);
        user.SetOneTimeId("otid-for-the-page");
        var manager = WebViewManager.Instance!;

        // One counter serves all three opens: 1 after the support page, 2 after the foreign page,
        // and still 2 after the locked page, whose start action must not run.
        var started = 0;
        manager.OpenURL(EmbeddedServer.BaseUrl + "/front/support", null, () => started++, null);
        StepUntil(served, () => started == 1, "the support page's load");
        // The page's own table shows what the server received: each row names a header in
        // data-header and holds its value in the second cell. The object comes back as JSON text,
        // so it is parsed once more below.
        var rows = Read(served, manager.webView!, """
            JSON.stringify(Object.fromEntries([...document.querySelectorAll('#connection tr')].map(r => [r.dataset.header, r.cells[1].textContent])))
            """);
        var seen = JsonSerializer.Deserialize<Dictionary<string, string>>(rows)!;
        Assert.Equal(code, seen["user_code"]);
        // Session keys are compared by their first 16 hex digits, since the page does not show
        // them whole.
        Assert.Equal("照合用 " + Fingerprint("otid-for-the-page"), seen["otid"]);
        Assert.Equal("照合用 " + Fingerprint(WebRequest.DeviceCode), seen["Device-Code"]);
        Assert.Equal(WebRequest.Platform, seen["Platform"]);
        Assert.Equal(WebRequest.AppVersion, seen["App-Version"]);
        Assert.Equal("ja", seen["App-Language"]);
        Assert.Equal("Basic 認証済み（利用者名 " + AppSettings.Current.BasicAuthUser + "）", seen["Authorization"]);
        // The address carries the current time, so only its 14 digits are checked here; their
        // order is pinned by the Dates cases.
        Assert.Matches("^\\?date=[0-9]{14}$", Read(served, manager.webView!, "location.search"));

        using var foreign = new ForeignOrigin();
        manager.OpenURL(foreign.Origin + "/page", null, () => started++, null);
        StepUntil(served, () => started == 2, "the foreign page's load");
        var closed = 0;
        manager.OpenURL(foreign.Origin + "/locked", null, () => started++, () => closed++);
        StepUntil(served, () => manager.webView == null, "the view closing on the foreign challenge");
        Assert.Equal(1, closed);
        Assert.Equal(2, started);
        // Proves that the locked page was really requested, so the loop below cannot pass merely
        // because nothing was recorded.
        Assert.Contains(foreign.Requests, r => r.Path == "/locked");
        foreach (var (path, headers) in foreign.Requests)
            foreach (var h in identityHeaders)
                Assert.False(headers.ContainsKey(h), $"{path} on another origin received {h}");
    }

    [Fact]
    public void A_page_answering_an_http_error_closes_the_view_and_runs_the_close_action()
    {
        using var served = new ServedApp();
        var manager = WebViewManager.Instance!;
        var closed = 0;
        manager.OpenURL(EmbeddedServer.BaseUrl + "/front/news?category=9", null, null, () => closed++);
        StepUntil(served, () => manager.webView == null, "the view closing on the 400 answer");
        Assert.Equal(1, closed);
        // An HTTP error ends in a silent close, unlike the missing network, which brings up a
        // dialog.
        Assert.Null(served.Host.ReadMessageBox());
    }

    [Fact]
    public void Without_a_network_no_view_is_made_and_the_dialog_with_code_1000_leads_to_the_top()
    {
        using var served = new ServedApp();
        served.Host.Services.Reachability = NetworkReachability.NotReachable;
        // A server on this computer answers with no network up, so the pages here come from one elsewhere.
        AppSettings.Override(AppSettings.Current with { ApiBaseUrl = "https://api.example.test" });
        var manager = WebViewManager.Instance!;
        var closed = 0;
        manager.OpenURL("https://api.example.test/front/news", null, null, () => closed++);

        // Checked before any further frame: the refusal happens within OpenURL itself, while the
        // dialog has to be awaited.
        Assert.Null(manager.webView);
        var box = served.AwaitDialog("the network dialog");
        Assert.Equal(i18n.NetworkError + "(E1000)", box.Message);
        Assert.Equal([i18n.Title!], box.Buttons);
        // No view was opened, so there is nothing whose close action should run.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_second_open_destroys_the_first_view_and_runs_its_close_action_first()
    {
        using var served = new ServedApp();
        var manager = WebViewManager.Instance!;
        var order = new List<string>();
        manager.OpenHTML("<p>一</p>", null, null, () => order.Add("first closed"));
        // Held here because the second open replaces manager.webView, and the old view's state is
        // checked afterwards.
        var first = manager.webView!;
        manager.OpenHTML("<p>二</p>", null, null, () => order.Add("second closed"));

        Assert.Equal(WebViewState.Destroyed, first.State);
        Assert.NotSame(first, manager.webView);
        Assert.Equal(["first closed"], order);
        manager.Close();
        // A repeated Close runs the current close action again, which is why "second closed" is
        // expected twice below.
        manager.Close();
        Assert.Equal(["first closed", "second closed", "second closed"], order);
    }

    /// <summary>
    /// An address without a query gets "?date=", one with a query "&amp;date=". The time 15:04:05
    /// on 1 April 2026 becomes 04 01 2026 03 04 05, so the afternoon hour 15 is written as 03.
    /// </summary>
    public static TheoryData<string, string> Dates => new()
    {
        { "http://127.0.0.1:5080/front/terms", "http://127.0.0.1:5080/front/terms?date=04012026030405" },
        { "http://127.0.0.1:5080/front/news?category=2", "http://127.0.0.1:5080/front/news?category=2&date=04012026030405" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_date_parameter_is_month_first_on_the_twelve_hour_clock(string uri, string expected) =>
        Assert.Equal(expected, WebViewManager.WithDate(uri, new DateTime(2026, 4, 1, 15, 4, 5)));

    [Fact]
    public void The_headers_keep_their_order_and_leave_out_an_empty_one_time_id()
    {
        using var served = new ServedApp();
        var user = JsonFileManager<UserDataManager>.Instance;
        user.SetUserCode("U123");
        user.SetOneTimeId("");
        // The comparison is by order too: with an empty id the entry vanishes and the others close
        // up, and with "T9" it returns in second place.
        Assert.Equal(["user_code", "Device-Code", "Platform", "App-Version", "App-Language"], WebViewManager.Headers().Select(h => h.key));
        user.SetOneTimeId("T9");
        Assert.Equal(["user_code", "otid", "Device-Code", "Platform", "App-Version", "App-Language"], WebViewManager.Headers().Select(h => h.key));
    }

    [Fact]
    public void The_margins_come_from_the_area_and_no_area_covers_the_whole_screen()
    {
        using var served = new ServedApp();
        Assert.Equal((0, 0, 0, 0), WebViewManager.Margins(null));
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        served.Host.Step();
        var area = new GameObject("Area", ui: true);
        area.Transform.SetParent(canvas.Transform);
        var rt = area.RectTransform!;
        // With anchors and pivot at zero, the position is the area's lower left corner measured
        // from the canvas's, so its right edge is 60.7 + 960 = 1020.7 and its top 300 + 1400 =
        // 1700. The .7 shows that fractions are dropped: rounding would give 61, not 60.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(60.7f, 300);
        rt.SizeDelta = new Vector2(960, 1400);
        // 1080 × 1920: 60.7 from the left, 1920 − 1700 = 220 from the top, 1080 − 1020.7 = 59.3 right, 300 bottom.
        Assert.Equal((60, 220, 59, 300), WebViewManager.Margins(rt));
    }

    [Fact]
    public void The_terms_panel_waits_with_its_text_until_the_page_has_loaded_over_it()
    {
        using var served = new ServedApp();
        var wait = served.App.App.terms.wait!;
        // The window's start starts the server inside the app; the headless boot leaves it to the first call.
        _ = EmbeddedServer.BaseUrl;
        served.App.App.OnTermsOpen();
        StepUntil(served, () => WebViewManager.Instance!.webView != null, "the terms page's view");
        Assert.True(wait.ActiveSelf, "the waiting text while the page loads");
        // A view that fails or disappears also ends this wait, so the next assertion reports the
        // actual state instead of a timeout.
        StepUntil(served, () => !wait.ActiveSelf || WebViewManager.Instance!.webView?.State is not (WebViewState.Loading or WebViewState.Idle), "the waiting text going once the page is in");
        Assert.Equal((WebViewState.Loaded, false), (WebViewManager.Instance!.webView!.State, wait.ActiveSelf));

        // The second opening shows that the waiting text, hidden by the first load, is switched on
        // again.
        served.App.App.OnTermsClose();
        served.App.App.OnTermsOpen();
        StepUntil(served, () => WebViewManager.Instance!.webView != null, "the terms page's view again");
        Assert.True(wait.ActiveSelf, "the waiting text is back for the next load");
    }

    // The support page shows session keys only as the start of their SHA-256.
    private static string Fingerprint(string value) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(value)))[..16];

    private static void StepUntil(ServedApp served, Func<bool> condition, string what)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // browser and server work in real time, hence the wait of up to 100 ms per pass, about a
        // minute in all.
        for (var i = 0; i < 600; i++)
        {
            if (condition()) return;
            Runtime.Current.WaitForPosted(TimeSpan.FromMilliseconds(100));
            served.Host.Step();
        }
        throw new TimeoutException($"{what} did not happen within 600 frames.");
    }

    private static string Read(ServedApp served, WebView view, string script)
    {
        // Null means that no answer has come yet; the callback fills it in while StepUntil runs
        // frames.
        string? value = null;
        view.EvaluateScript(script, v => value = v);
        StepUntil(served, () => value != null, "the script's answer");
        // The answer arrives JSON-encoded, so a string result is still quoted and escaped until
        // this call unwraps it.
        return JsonSerializer.Deserialize<string>(value!)!;
    }
}
