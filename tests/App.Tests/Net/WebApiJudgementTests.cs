/*
 * Drives calls of the web client against scripted replies and checks how each one is judged: by
 * reachability, HTTP outcome, version headers and result status. A test scripts the server, starts
 * a call, steps the headless host until a dialog or an answer appears, and presses the button
 * where one is due. Most of the checks turn on timing, since an ordinary failure holds its
 * callback back until the button is pressed, while a version refusal and a refused linkage confirm
 * answer at once. Settings, app version and the review flag are static, so they carry over from
 * one WebAPI instance to the next.
 */
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>The reply judgement in its fixed order, read from the dialog on screen and the one callback.</summary>
public class WebApiJudgementTests
{
    /// <summary>
    /// A result the call would accept, so that the entries using it can fail only through the
    /// network or a version header.
    /// </summary>
    private const string UserResult = """{"message":"ok","user":{"user_code":"U-1","nickname":"","language":0}}""";

    /// <summary>
    /// Message is a function so that the text is looked up when the case runs, not when this table
    /// is built. The codes differ by one: 4000 when there is no network or an HTTP error comes
    /// without a body, 4001 when a reply arrived but was refused. An HTTP 503 with an envelope of
    /// status 104 is therefore judged by its envelope and gives 4001, while an HTTP 500 with an
    /// empty body gives 4000.
    /// </summary>
    private static readonly Dictionary<string, (Func<CannedReply> Reply, bool Reachable, Func<string?> Message, int Code)> failures = new()
    {
        ["no network, although the reply succeeded"] = (() => CannedReply.Envelope(0, UserResult), false, () => i18n.NetworkError, 4000),
        ["no network and no reply body"] = (() => CannedReply.Text(502, ""), false, () => i18n.NetworkError, 4000),
        ["an HTTP error whose envelope says maintenance"] = (() => CannedReply.Envelope(104, httpStatus: 503), true, () => i18n.MaintenanceError, 4001),
        ["an HTTP error with an empty body"] = (() => CannedReply.Text(500, ""), true, () => i18n.ServerError, 4000),
        ["status 100"] = (() => CannedReply.Envelope(100), true, () => i18n.ServerError, 4001),
        ["status 101"] = (() => CannedReply.Envelope(101, httpStatus: 401), true, () => i18n.SessionError, 4001),
        ["status 102"] = (() => CannedReply.Envelope(102), true, () => i18n.ServerError, 4001),
        ["status 103"] = (() => CannedReply.Envelope(103), true, () => i18n.ServerError, 4001),
        ["status 204"] = (() => CannedReply.Envelope(204), true, () => i18n.ServerError, 4001),
        ["status 300"] = (() => CannedReply.Envelope(300, httpStatus: 403), true, () => i18n.SessionError, 4001),
        ["status 999"] = (() => CannedReply.Envelope(999), true, () => i18n.ServerError, 4001),
        ["a status not in the table"] = (() => CannedReply.Envelope(-7), true, () => i18n.ServerError, 4001),
        ["a body that is not JSON"] = (() => CannedReply.Text(200, "<html>proxy says hello</html>"), true, () => i18n.ServerError, 4001),
        ["JSON that is not an envelope"] = (() => CannedReply.Text(200, """["result_status", 0]"""), true, () => i18n.ServerError, 4001),
        ["an empty body on success"] = (() => CannedReply.Text(200, ""), true, () => i18n.ServerError, 4001),
        ["status 0 without a result"] = (() => CannedReply.Text(200, """{"result_status":0}"""), true, () => i18n.ServerError, 4001),
        ["a version header that is not a version"] = (() => CannedReply.Envelope(0, UserResult, minVersion: "1.0.x"), true, () => i18n.ServerError, 4001),
        ["a current version with a sign"] = (() => CannedReply.Envelope(0, UserResult, nowVersion: "+1.0.0"), true, () => i18n.ServerError, 4001),
    };

    /// <summary>
    /// Only the names go to the test runner; each test looks its delegates up again by that name.
    /// </summary>
    public static TheoryData<string> Failures => new(failures.Keys);

    /// <summary>
    /// Checks three moments of one failed call: the indicator is up as soon as the call is made,
    /// the dialog replaces it while the callback stays silent, and the button releases exactly one
    /// null answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_shows_its_message_and_code_and_answers_none_once_the_button_is_pressed(string situation)
    {
        var (reply, reachable, message, code) = failures[situation];
        using var net = new PeerApp();
        // With no network up only a server on this computer is reachable, so here the server stands elsewhere.
        using var remote = new ScriptedPeer(any: true);
        // The reply is scripted at the server the call will be addressed to, so even the
        // unreachable cases have one waiting and the missing network alone decides them.
        var server = reachable ? net.Production : remote;
        server.Expect("POST", "/api/users", reply());
        if (!reachable)
        {
            // Both steps are needed: with the network down but a loopback address in the settings,
            // the call would still count as reachable.
            net.Host.Services.Reachability = NetworkReachability.NotReachable;
            AppSettings.Override(net.Settings with { ApiBaseUrl = remote.BaseUrl });
        }
        var answers = new List<Users.Result?>();

        new WebAPI().Users(answers.Add);
        // No frame has been stepped yet, so the indicator must be raised inside the call itself.
        Assert.True(Indicator.Actived);
        var box = net.AwaitDialog(situation);

        // The box is headed by the app's display name, and the code follows the message directly,
        // as in "(E4001)".
        Assert.Equal(new MessageBoxOnScreen(net.Settings.DisplayName, message() + $"(E{code})", [i18n.Title!]), box);
        Assert.False(Indicator.Actived);
        // Ten frames with the box left open show that time alone does not release the callback.
        net.Host.Step(10);
        Assert.Empty(answers);
        net.Host.AnswerMessageBox(i18n.Title!);
        // The extra frames give a second, unwanted callback the chance to show up before the count
        // is checked.
        net.Host.Step(3);
        Assert.Null(Assert.Single(answers));
        Assert.Null(net.Host.ReadMessageBox());
    }

    [Fact]
    public void With_no_network_up_a_server_on_loopback_still_counts_as_reachable()
    {
        using var net = new PeerApp();
        net.Host.Services.Reachability = NetworkReachability.NotReachable;
        net.Production.Expect("POST", "/api/otid", CannedReply.Envelope(0, """{"message":"ok","otid":"local"}"""));

        Assert.Equal("local", net.Await<string?>(new WebAPI().OneTimeId, "the loopback reply"));
        Assert.Null(net.Host.ReadMessageBox());
        Assert.True(WebAPI.InternetReachability());
        // No request follows; the address alone is judged, and a host that is not loopback needs
        // the network.
        AppSettings.Override(net.Settings with { ApiBaseUrl = "https://api.example.test" });
        Assert.False(WebAPI.InternetReachability());
    }

    [Fact]
    public void A_server_nobody_answers_at_shows_the_server_error_with_the_network_code()
    {
        using var net = new PeerApp();
        // Binding to port 0 and closing again gives a port number that nobody listens on. The
        // number has to be read before Stop, while the socket is still bound.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var nowhere = $"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndpoint).Port}";
        closed.Stop();
        AppSettings.Override(net.Settings with { ApiBaseUrl = nowhere });
        var answers = new List<bool>();

        new WebAPI().UserSwordsFavored(3, answers.Add);

        // The network is up, so the text blames the server, yet the code is the one for a reply
        // that never came.
        Assert.Equal(i18n.ServerError + "(E4024)", net.AwaitDialog("the refused connection").Message);
        net.Host.AnswerMessageBox(i18n.Title!);
        // Calls that answer with a bool report failure as false where the others give null.
        Assert.False(Assert.Single(answers));
    }

    [Theory]
    [InlineData("1.1.9", "1.2.0")]
    [InlineData("1.2", "1.2.0")]
    [InlineData("0.9.9.9", "1.0")]
    public void An_app_below_the_minimum_version_gets_the_store_dialog_and_its_failure_at_once(string app, string min)
    {
        using var net = new PeerApp();
        WebRequest.AppVersion = app;
        // The current version of 9.0.0 lies above each app version tested, so the switch to the
        // review server stays out of play.
        net.Production.Expect("GET", "/api/users/me", CannedReply.Envelope(0, """{"message":"ok"}""", minVersion: min, nowVersion: "9.0.0"));
        var answers = new List<UsersMe.Result?>();

        new WebAPI().UsersMe(answers.Add);
        var box = net.AwaitDialog("the version dialog");

        Assert.Equal(new MessageBoxOnScreen(net.Settings.DisplayName, i18n.VersionError!, [i18n.Store!]), box);
        // Unlike the other failures, the answer is already there while the dialog is still open.
        Assert.Null(Assert.Single(answers));
        Assert.False(Indicator.Actived);
        net.Host.AnswerMessageBox(i18n.Store!);
        Assert.Equal(["https://store.example.test/kagemi"], net.Host.Services.OpenedUrls);
        // The button opens the store page and must not answer a second time.
        Assert.Single(answers);
    }

    /// <summary>
    /// Here 1.0.1 is above the announced 1.0.0. The reply that reveals this is still delivered from
    /// production, and only calls made after it go to the review server.
    /// </summary>
    [Fact]
    public void An_app_newer_than_the_current_version_is_answered_as_usual_and_moves_every_later_call_to_review()
    {
        using var net = new PeerApp();
        WebRequest.AppVersion = "1.0.1";
        net.Production.Expect("POST", "/api/otid", CannedReply.Envelope(0, """{"message":"ok","otid":"first"}""", nowVersion: "1.0.0"));
        net.Review.Expect("POST", "/api/otid", CannedReply.Envelope(0, """{"message":"ok","otid":"second"}""", nowVersion: "1.0.0"));
        // Read before the first call to show that the address is worked out anew on each access
        // and changes with the flag.
        Assert.StartsWith(net.Production.BaseUrl, WebAPI.URL_NEWS);

        Assert.Equal("first", net.Await<string?>(new WebAPI().OneTimeId, "the production reply"));
        Assert.Null(net.Host.ReadMessageBox());
        Assert.True(WebAPI.ReviewVersion);
        Assert.Equal(net.Review.BaseUrl + "/front/news", WebAPI.URL_NEWS);
        Assert.Equal(net.Review.BaseUrl + "/asset-bundle/Android/catalog_1.0.0.json", WebAPI.URL_CONTENT_CATALOG);
        Assert.Equal("https://store.example.test/kagemi-review", WebAPI.URL_STORE);

        // The review server announcing the same version changes nothing: the flag stays on.
        Assert.Equal("second", net.Await<string?>(new WebAPI().OneTimeId, "the review reply"));
        Assert.True(WebAPI.ReviewVersion);
    }

    /// <summary>
    /// For an app version between the two, each value would trip its check if it counted alone: a
    /// minimum of 9.0.0 would bring up the store dialog, a current version of 0.1 the move to
    /// review.
    /// </summary>
    [Theory]
    [InlineData("9.0.0", null)]
    [InlineData(null, "0.1")]
    public void With_only_one_version_header_there_is_no_version_judgement(string? min, string? now)
    {
        using var net = new PeerApp();
        net.Production.Expect("POST", "/api/otid", CannedReply.Envelope(0, """{"message":"ok","otid":"id"}""", minVersion: min, nowVersion: now));

        Assert.Equal("id", net.Await<string?>(new WebAPI().OneTimeId, "the reply"));
        Assert.Null(net.Host.ReadMessageBox());
        Assert.False(WebAPI.ReviewVersion);
    }

    [Fact]
    public void A_refused_linkage_confirm_shows_nothing_and_answers_none_at_once_while_its_transport_failure_shows_4010()
    {
        using var net = new PeerApp();
        // The same request is scripted twice and the replies are used up in order: first the
        // refusal in an envelope, then the bare HTTP error.
        net.Production
            .Expect("POST", "/api/user-data-linkage/confirm", CannedReply.Envelope(101, httpStatus: 401))
            .Expect("POST", "/api/user-data-linkage/confirm", CannedReply.Text(500, ""));

        // Await returns without a button press, so the null came straight from the refusal.
        Assert.Null(net.Await<UserDataLinkageConfirm.Result?>(done => new WebAPI().UserDataLinkageConfirm("ID", "PW", done), "the refusal"));
        Assert.Null(net.Host.ReadMessageBox());
        Assert.Equal("""{"user_code":"ID","data_linkage_password":"PW"}""", net.Production.Received[0].BodyText);

        var answers = new List<UserDataLinkageConfirm.Result?>();
        new WebAPI().UserDataLinkageConfirm("ID", "PW", answers.Add);
        Assert.Equal(i18n.ServerError + "(E4010)", net.AwaitDialog("the failed transfer").Message);
        Assert.Empty(answers);
        net.Host.AnswerMessageBox(i18n.Title!);
        Assert.Null(Assert.Single(answers));
    }

    /// <summary>
    /// The second request has codes of its own: 4008 when its error has no body, 4009 when an
    /// envelope with status 999 comes along.
    /// </summary>
    [Theory]
    [InlineData(false, "(E4008)")]
    [InlineData(true, "(E4009)")]
    public void A_linkage_issue_whose_second_request_fails_shows_the_second_code_and_answers_none_once(bool withBody, string code)
    {
        using var net = new PeerApp();
        net.Production
            .Expect("POST", "/api/user-data-linkage", CannedReply.Envelope(0))
            .Expect("GET", "/api/user-data-linkage", withBody ? CannedReply.Envelope(999, httpStatus: 500) : CannedReply.Text(500, ""));
        var answers = new List<UserDataLinkage.Result?>();

        new WebAPI().PostUserDataLinkage(answers.Add);
        Assert.Equal(i18n.ServerError + code, net.AwaitDialog("the second reply").Message);
        Assert.Equal("{}", net.Production.Received[0].BodyText);
        net.Host.AnswerMessageBox(i18n.Title!);
        net.Host.Step(3);
        Assert.Null(Assert.Single(answers));
        Assert.False(Indicator.Actived);
    }

    /// <summary>
    /// Same split as for the linkage issue: 4050 for an error without a body, 4051 for one with an
    /// envelope.
    /// </summary>
    [Theory]
    [InlineData(false, "(E4050)")]
    [InlineData(true, "(E4051)")]
    public void A_navigation_log_whose_step_fails_shows_the_step_code_and_answers_false_once(bool withBody, string code)
    {
        using var net = new PeerApp();
        // The id 77 from the first reply must turn up in the address of the second request, or the
        // scripted PUT is not met.
        net.Production
            .Expect("POST", "/api/user-navigation-mode-logs", CannedReply.Envelope(0, """{"message":"ok","id":77,"master_sword_id":3,"step":0}"""))
            .Expect("PUT", "/api/user-navigation-mode-logs/77", withBody ? CannedReply.Envelope(100, httpStatus: 400) : CannedReply.Text(503, ""));
        var answers = new List<bool>();

        new WebAPI().UserNavigationModeLogs(3, 5, answers.Add);
        Assert.Equal(i18n.ServerError + code, net.AwaitDialog("the step's reply").Message);
        // The sword goes only into the first body and the step only into the second.
        Assert.Equal(["""{"master_sword_id":3}""", """{"step":5}"""], net.Production.Received.Select(r => r.BodyText));
        net.Host.AnswerMessageBox(i18n.Title!);
        net.Host.Step(3);
        Assert.False(Assert.Single(answers));
    }

    [Fact]
    public void Chained_calls_that_pass_both_requests_answer_once_with_the_second_result()
    {
        using var net = new PeerApp();
        net.Production
            .Expect("POST", "/api/user-data-linkage", CannedReply.Envelope(0))
            .Expect("GET", "/api/user-data-linkage", CannedReply.Envelope(0, """{"message":"ok","user_code":"U-9","data_linkage_password":"pw"}"""))
            .Expect("POST", "/api/user-navigation-mode-logs", CannedReply.Envelope(0, """{"message":"ok","id":5,"master_sword_id":1,"step":0}"""))
            .Expect("PUT", "/api/user-navigation-mode-logs/5", CannedReply.Envelope(0, """{"message":"ok","id":5,"master_sword_id":1,"step":12}"""));

        // The credentials exist only in the GET's reply, so receiving them proves the answer came
        // from the second request.
        var issued = net.Await<UserDataLinkage.Result?>(new WebAPI().PostUserDataLinkage, "the issued credentials");
        Assert.Equal(("U-9", "pw"), (issued!.user_code, issued.data_linkage_password));
        Assert.True(net.Await<bool>(done => new WebAPI().UserNavigationModeLogs(1, 12, done), "the recorded step"));
        Assert.False(Indicator.Actived);
    }
}
