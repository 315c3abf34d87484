/*
 * Checks the in-app server by its effects: the port it binds, the addresses the app derives from
 * that port, and the errors shown when it cannot start. Squat holds the preferred port so that a
 * server started afterwards has to bind another. Server state, settings override and app version
 * are static and shared between tests, so the tests that change the settings or the version
 * restore them in finally blocks. The order of steps matters: port and settings are arranged
 * before the app boots.
 */
using System.Net.Sockets;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>The server inside the app: where it listens, where it keeps its data, and what the app does without it.</summary>
public class EmbeddedServerTests
{
    /// <summary>
    /// The settings file beside the test binaries. Tests load it as a base and change single
    /// values, so they also depend on what it contains.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    [Fact]
    public void With_its_usual_port_taken_it_listens_elsewhere_and_the_locale_tables_pages_follow()
    {
        var preferred = new Uri(EmbeddedServer.PreferredAddress);
        // Taken before the app boots, because the server picks its port when it starts, and held
        // until the method ends.
        using var squatter = Squat(preferred.Port);

        using (var served = new ServedApp())
        {
            served.SignIn();
            Assert.True(EmbeddedServer.IsRunning);
            var bound = new Uri(EmbeddedServer.BaseUrl);
            Assert.NotEqual(preferred.Port, bound.Port);
            Assert.True(File.Exists(Path.Combine(served.App.Dir, "server", "kagemi.db")), "the database lives in the app's storage folder");

            Assert.Equal($"http://127.0.0.1:{bound.Port}/front/terms", i18n.TermsURL);
            Assert.Equal($"http://127.0.0.1:{bound.Port}/front/support", i18n.SupportURL);
            // Rebase returns both of these as given: one names another host, the other is loopback
            // at a port of its own.
            Assert.Equal("https://example.test:5080/x", EmbeddedServer.Rebase("https://example.test:5080/x"));
            Assert.Equal("http://127.0.0.1:50801/x", EmbeddedServer.Rebase("http://127.0.0.1:50801/x"));

            var page = served.Await<WebResponse>(done => WebRequest.Get(i18n.TermsURL!, done), "the terms page");
            Assert.Equal(200, page.responseCode);
        }
        // The inner using block has ended, so the app is disposed and the server stopped. With
        // nothing running, Rebase must hand an address back unchanged.
        Assert.False(EmbeddedServer.IsRunning);
        Assert.Equal(i18n.TermsURL, EmbeddedServer.Rebase(i18n.TermsURL));
    }

    [Fact]
    public void A_server_that_cannot_start_is_logged_with_the_fix_and_every_call_fails_as_unreachable()
    {
        var errors = new List<string>();
        // Keeps error messages only, so the later check cannot be met by a warning or an
        // information line.
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.Written += Collect;
        try
        {
            // The server refuses to run without the build's credentials to check.
            AppSettings.Override(AppSettings.Load(Shipped) with { BasicAuthUser = "" });
            // Booted after the override, so that startup sees the empty user name. It is disposed
            // at the end of the try block, before the override is lifted.
            using var app = new Shell.BootedApp();
            app.StepUntilReady();
            var answers = new List<Users.Result?>();

            new WebAPI().Users(answers.Add);
            app.Host.StepUntil(() => app.Host.ReadMessageBox() != null, NetSteps.ReplyFrames, "the error dialog");

            Assert.Equal(i18n.ServerError + "(E4000)", app.Host.ReadMessageBox()!.Message);
            // One single message must carry both the failure and the name of the setting to
            // correct.
            Assert.Contains(errors, e => e.Contains("The server inside the app did not start") && e.Contains("basic_auth_user"));
            app.Host.AnswerMessageBox(i18n.Title!);
            // The callback must have run exactly once, with null, by the time the dialog has been
            // answered.
            Assert.Null(Assert.Single(answers));
            // Stop is called although the server did not start, and must not throw in that state.
            EmbeddedServer.Stop();
        }
        finally
        {
            Log.Written -= Collect;
            AppSettings.Override(null);
        }
    }

    [Fact]
    public void The_api_settings_accept_embedded_and_name_it_when_refusing_an_address()
    {
        // The second argument looks up a variable by name. Here it answers for the review address
        // only; null for the others leaves the file's value, so the production "embedded" comes
        // from the shipped settings.
        var settings = AppSettings.Load(Shipped, name => name == "KAGEMI_API_BASE_URL_REVIEW" ? "embedded" : null);
        Assert.Equal(("embedded", "embedded"), (settings.ApiBaseUrl, settings.ApiBaseUrlReview));
        Assert.True(EmbeddedServer.IsConfigured(settings));
        // All six addresses are moved away, because a single one left on "embedded" is enough to
        // make IsConfigured true.
        var elsewhere = settings with
        {
            ApiBaseUrl = "https://api.example.test", ApiBaseUrlReview = "https://review.example.test",
            ContentCatalogUrl = "https://content.example.test", ContentCatalogUrlReview = "https://content.example.test",
            StorePageUrl = "https://store.example.test/app", StorePageUrlReview = "https://store.example.test/app",
        };
        Assert.False(EmbeddedServer.IsConfigured(elsewhere));

        // The misspelling is deliberate: a near miss must be refused as a bad address, with a hint
        // at the right word.
        var e = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, name => name == "KAGEMI_API_BASE_URL" ? "embeded" : null));
        Assert.Contains("must be an absolute http or https address", e.Message);
        Assert.Contains("Or write \"embedded\" for the server inside the app.", e.Message);
        foreach (var variable in new[] { "KAGEMI_CONTENT_CATALOG_URL_REVIEW", "KAGEMI_STORE_PAGE_URL" })
        {
            var misspelt = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, name => name == variable ? "embeded" : null));
            Assert.Contains("Or write \"embedded\" for the server inside the app.", misspelt.Message);
        }
        Assert.True(EmbeddedServer.IsConfigured(elsewhere with { StorePageUrlReview = "embedded" }), "a store page alone on the server inside the app needs it running");
    }

    [Fact]
    public void In_the_shipped_settings_the_catalog_and_the_store_page_of_both_environments_follow_the_server_to_its_port()
    {
        var appVersion = WebRequest.AppVersion;
        // Started afresh while its preferred port is held, whatever an earlier test left running.
        EmbeddedServer.Stop();
        // Comes after Stop, so a server left running by an earlier test no longer occupies the
        // port.
        using var squatter = Squat(new Uri(EmbeddedServer.PreferredAddress).Port);
        try
        {
            using var served = new ServedApp();
            var bound = EmbeddedServer.BaseUrl;
            Assert.NotEqual(EmbeddedServer.PreferredAddress, bound);
            // Read before sign-in, so these are the first environment's addresses. The same pair
            // is expected again once ReviewVersion is true, which covers both sets of settings.
            Assert.Equal((bound + "/asset-bundle/Android/catalog_1.0.0.json", bound + "/store"), (WebAPI.URL_CONTENT_CATALOG, WebAPI.URL_STORE));

            // Newer than the server's current version: the sign-in moves to review and loads review's catalog.
            WebRequest.AppVersion = "1.0.1";
            served.SignIn();
            Assert.True(WebAPI.ReviewVersion);
            Assert.Equal((bound + "/asset-bundle/Android/catalog_1.0.0.json", bound + "/store"), (WebAPI.URL_CONTENT_CATALOG, WebAPI.URL_STORE));
            Assert.True(served.Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done), "the review catalog"));
            Assert.Null(served.Host.ReadMessageBox());

            // Older than the minimum: the version dialog's button opens the store page of the server that answered.
            WebRequest.AppVersion = "0.9.0";
            // Only supplies a callback; this test looks at the dialog and the opened address, not
            // at the answers.
            var answers = new List<string?>();
            new WebAPI().OneTimeId(answers.Add);
            Assert.Equal(i18n.VersionError, served.AwaitDialog("the version dialog").Message);
            served.Host.AnswerMessageBox(i18n.Store!);
            Assert.Equal([bound + "/store"], served.Host.Services.OpenedUrls);

            // An address written out stays as it is written, even where the server would have been.
            AppSettings.Override(AppSettings.Current with { ContentCatalogUrlReview = EmbeddedServer.PreferredAddress, StorePageUrlReview = "https://store.example.test/app" });
            // The review values are the ones read here, as the sign-in above switched to review.
            // The preferred address stays although the server is bound to another port, since only
            // the word "embedded" follows it.
            Assert.Equal((EmbeddedServer.PreferredAddress + "/asset-bundle/Android/catalog_1.0.0.json", "https://store.example.test/app"), (WebAPI.URL_CONTENT_CATALOG, WebAPI.URL_STORE));
        }
        finally
        {
            WebRequest.AppVersion = appVersion;
            AppSettings.Override(null);
        }
    }

    [Fact]
    public void With_no_network_interface_up_the_sign_in_reaches_the_server_inside_the_app()
    {
        using var served = new ServedApp();
        // Set after boot and before sign-in, so the sign-in itself runs with the network reported
        // as unreachable.
        served.Host.Services.Reachability = NetworkReachability.NotReachable;

        var code = served.SignIn();

        Assert.False(string.IsNullOrEmpty(code));
        Assert.Null(served.Host.ReadMessageBox());
    }

    /// <summary>
    /// Returns the listener even when the bind failed. The port is then taken by something else, so
    /// callers can rely on it being occupied either way and simply dispose the result.
    /// </summary>
    private static TcpListener Squat(int port)
    {
        var squatter = new TcpListener(System.Net.IPAddress.Loopback, port);
        try { squatter.Start(); }
        catch (SocketException) { /* something else holds it already, which is the situation under test */ }
        return squatter;
    }
}
