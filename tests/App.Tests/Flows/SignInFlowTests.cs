/*
 * Runs the sign-in from the start button to the home page and checks which requests were sent, in
 * what order, and which page or dialog results. Each test creates a SignInRig, may set a fault on
 * its proxy, presses start and steps frames until home or a dialog appears. The proxy's ApiCalls
 * is the main evidence; when one rig runs several starts, the count taken before a start separates
 * its calls from earlier ones. Faults are matched by the same strings that the proxy records, so
 * the constants must equal the recorded form exactly.
 */
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Flows;

/// <summary>The start button's way to the home page against the server inside the app, step by step.</summary>
public class SignInFlowTests
{
    /// <summary>
    /// The method and path without a query, just as the proxy writes them; a different catalog
    /// version or platform folder would change this string.
    /// </summary>
    private const string Catalog = "GET /asset-bundle/Android/catalog_1.0.0.json";
    private const string Users = "POST /api/users";
    private const string OneTimeId = "POST /api/otid";
    private const string Login = "POST /api/login";
    private const string Me = "GET /api/users/me";

    [Fact]
    public void A_first_start_creates_the_account_then_asks_for_a_nickname_and_a_later_start_opens_the_news()
    {
        using var rig = new SignInRig();
        var user = AppManager.UserDataManager!;
        // A sword choice is saved before the sign-in, so that its clearing can be seen both in
        // memory and in the store.
        user.Exhibition.Id = 1003;
        user.Exhibition.AssetId = 1003;
        user.Exhibition.Save();

        rig.Start();
        rig.StepUntilHome();

        // The order matters: the account comes first, the one-time id before the login, the
        // catalog between them and the user's own record last.
        Assert.Equal([Users, OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls);
        Assert.False(string.IsNullOrEmpty(user.UserCode));
        // The own record names no sword: the local choice is cleared and saved, with nothing read from a sword record.
        Assert.Equal((0, 0), (user.Exhibition.Id, user.Exhibition.AssetId));
        Assert.True(rig.Shown("Canvas_profile"), "a user without a nickname is asked for one");
        Assert.False(rig.Shown("Canvas_top"));
        Assert.False(Indicator.Actived);

        // A later start on this device: the stored account, and the news because the nickname is known.
        user.SetUserName("影見");
        // Kept to show that the second start signs in with the same account instead of making a
        // new one.
        var code = user.UserCode;
        var before = rig.Proxy.ApiCalls.Count;
        rig.Manager.RebootApp();
        rig.Start();
        rig.StepUntilHome();

        // The request that creates an account is absent, because the first start stored the
        // account on the device.
        Assert.Equal([OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls.Skip(before));
        Assert.Equal(code, user.UserCode);
        // Home counts as reached before the news page has its address, so this needs a wait of its
        // own.
        rig.StepUntil(() => ShownWebPage.Address != null, "the news in the web view");
        Assert.True(rig.Shown("Canvas_news"));
        Assert.Equal(CanvasNews.Address(0), ShownWebPage.Address);
        Assert.False(rig.Shown("Canvas_profile"));
        // Reads the choice back from the store, since the check above only saw the object in
        // memory.
        Assert.Equal((0, 0), SavedChoice());
    }

    [Fact]
    public void A_double_press_of_start_runs_one_sign_in()
    {
        using var rig = new SignInRig();
        // The click event is invoked directly, twice with no frame in between, so the second press
        // arrives while the first run is only beginning.
        var start = rig.Manager.top.button_start!;
        start.OnClick.Invoke();
        start.OnClick.Invoke();
        rig.StepUntilHome();
        Assert.Equal([Users, OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls);
    }

    [Fact]
    public void A_reply_that_sends_the_app_to_review_makes_the_account_again_once_and_keeps_only_the_second()
    {
        using var rig = new SignInRig();
        rig.Proxy.Fault = call => call == Users || call == OneTimeId || call == Login ? ProxyFault.NewerApp : ProxyFault.None;

        rig.Start();
        rig.StepUntilHome();

        Assert.True(WebAPI.ReviewVersion);
        // The first account reply switches to the review server and starts the run over, which
        // gives the second account request. The later replies carry the same fault, yet nothing is
        // repeated again: once the app is in review, these headers no longer restart the run.
        Assert.Equal([Users, Users, OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls);
        // The second run of the process is re-routed once again, at its one-time id this time.
        var before = rig.Proxy.ApiCalls.Count;
        rig.Manager.RebootApp();
        rig.Start();
        rig.StepUntilHome();
        // The account exists by now, so the one-time id is the first reply to cause the switch and
        // is the call that appears twice.
        Assert.Equal([OneTimeId, OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls.Skip(before));
    }

    [Fact]
    public void Without_a_network_nothing_is_sent_and_the_dialog_leads_back_to_the_top_page()
    {
        using var rig = new SignInRig();
        // The device reports no connection, which the app must notice before it sends anything.
        rig.Host.Services.Reachability = NetworkReachability.NotReachable;
        // A server on this computer answers with no network up, so this one is elsewhere.
        AppSettings.Override(AppSettings.Current with { ApiBaseUrl = "https://api.example.test", ApiBaseUrlReview = "https://api.example.test" });
        rig.Start();
        // The code E0001 and a single button are expected; the page below stays frozen until that
        // button is answered.
        var box = rig.AwaitDialog("the network dialog");
        Assert.Equal(i18n.NetworkError + "(E0001)", box.Message);
        Assert.Equal([i18n.Title!], box.Buttons);
        Assert.False(rig.Manager.top.Group!.Interactable, "the top page stays frozen under the dialog");

        rig.Host.AnswerMessageBox(i18n.Title!);
        rig.Host.Step(3);
        // Checks Calls rather than ApiCalls, so a bundle download would show up here as well.
        Assert.Empty(rig.Proxy.Calls);
        Assert.True(rig.Manager.IsIdleOnTopPage);
    }

    [Fact]
    public void Terms_not_agreed_open_the_terms_first_and_the_sign_in_starts_when_they_close_agreed()
    {
        // Leaves the agreement unsaved, which the rig otherwise sets for the test.
        using var rig = new SignInRig(agreed: false);
        rig.Start();
        rig.StepUntil(() => ShownWebPage.Address != null, "the terms in the web view");
        Assert.Equal(i18n.TermsURL, ShownWebPage.Address);
        Assert.True(rig.Shown("Canvas_terms"));
        Assert.Empty(rig.Proxy.ApiCalls);

        // Closing without agreeing stays on the top page.
        rig.Host.Tap(rig.Manager.terms.button_close!.GameObject);
        // The page takes some frames to close. The three steps after it give a sign-in started by
        // mistake the chance to show itself.
        rig.StepUntil(() => !rig.App.GroupOf("Canvas_terms").GameObject.ActiveSelf, "the terms closing");
        rig.Host.Step(3);
        Assert.Empty(rig.Proxy.ApiCalls);
        Assert.True(rig.Manager.IsIdleOnTopPage);

        rig.Start();
        rig.StepUntil(() => ShownWebPage.Address != null, "the terms again");
        rig.Host.Step(30);
        rig.Host.Tap(rig.Manager.terms.toggle_agree!.GameObject);
        // Agreement is stored as soon as the toggle is tapped, before the page is closed.
        Assert.True(AppManager.SaveDataManager!.HasAgreed);
        rig.Host.Tap(rig.Manager.terms.button_close!.GameObject);
        // Start is not pressed again: closing the agreed terms continues into the sign-in by
        // itself.
        rig.StepUntilHome();
        Assert.Equal([Users, OneTimeId, Catalog, Login, Me], rig.Proxy.ApiCalls);
        Assert.Null(ShownWebPage.Address);
    }

    // A transport failure while the device reports a network is the server's fault, not the network's.
    public static TheoryData<string, ProxyFault, string> Failures() => new()
    {
        { Users, ProxyFault.Drop, "ServerError(E4000)" },
        { Users, ProxyFault.Refuse, "ServerError(E4001)" },
        { OneTimeId, ProxyFault.Drop, "ServerError(E4004)" },
        { OneTimeId, ProxyFault.Refuse, "ServerError(E4005)" },
        { Catalog, ProxyFault.Drop, "NetworkError(E2000)" },
        { Login, ProxyFault.Drop, "ServerError(E4012)" },
        { Login, ProxyFault.Refuse, "ServerError(E4013)" },
        { Me, ProxyFault.Drop, "ServerError(E4034)" },
        { Me, ProxyFault.Refuse, "ServerError(E4035)" },
        { Login, ProxyFault.OldApp, "VersionError" },
    };

    /// <summary>
    /// Each row names the call to spoil, the fault and the expected message, written as a text name
    /// followed by its code in brackets.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_shows_its_code_and_ends_on_the_top_page(string call, ProxyFault fault, string expected)
    {
        using var rig = new SignInRig();
        // Only the named call is spoiled, so the requests before it succeed and the run gets that
        // far.
        rig.Proxy.Fault = c => c == call ? fault : ProxyFault.None;
        rig.Start();
        var box = rig.AwaitDialog("the failure's dialog");

        // "ServerError(E4000)" has its bracket at index 11 and splits into "ServerError" and
        // "(E4000)". "VersionError" has none, so IndexOf gives -1 and the code stays empty.
        var (text, code) = expected.IndexOf('(') is var i and > 0 ? (expected[..i], expected[i..]) : (expected, "");
        var message = text switch
        {
            "NetworkError" => i18n.NetworkError,
            "ServerError" => i18n.ServerError,
            _ => i18n.VersionError,
        };
        Assert.Equal(message + code, box.Message);
        // The version dialog does not wait for its button: the run ends at once.
        if (fault != ProxyFault.OldApp) rig.Host.AnswerMessageBox(box.Buttons[0]);
        rig.StepUntil(() => rig.Manager.IsIdleOnTopPage, "the top page again");
        Assert.False(rig.Shown("Canvas_home"));
        // The spoiled call is the last one recorded, which shows that the run stopped there and
        // sent no later request.
        Assert.Equal(call, rig.Proxy.ApiCalls[^1]);
    }

    // The store is encrypted on disk; loading it afresh shows what was saved.
    private static (int Id, int AssetId) SavedChoice()
    {
        // The reset has to come before Instance is read, so that the values come from a newly
        // loaded store and not from the object the app has been changing.
        JsonFileManager<UserDataManager>.ResetForTests();
        var saved = JsonFileManager<UserDataManager>.Instance.Load();
        return (saved.Exhibition.Id, saved.Exhibition.AssetId);
    }
}
