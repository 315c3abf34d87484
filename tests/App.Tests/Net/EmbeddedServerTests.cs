using System.Net.Sockets;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>The server inside the app: where it listens, where it keeps its data, and what the app does without it.</summary>
public class EmbeddedServerTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    [Fact]
    public void With_its_usual_port_taken_it_listens_elsewhere_and_the_locale_tables_pages_follow()
    {
        var preferred = new Uri(EmbeddedServer.PreferredAddress);
        using var squatter = new TcpListener(System.Net.IPAddress.Loopback, preferred.Port);
        try { squatter.Start(); }
        catch (SocketException) { /* something else holds it already, which is the situation under test */ }

        using (var served = new ServedApp())
        {
            served.SignIn();
            Assert.True(EmbeddedServer.IsRunning);
            var bound = new Uri(EmbeddedServer.BaseUrl);
            Assert.NotEqual(preferred.Port, bound.Port);
            Assert.True(File.Exists(Path.Combine(served.App.Dir, "server", "kagemi.db")), "the database lives in the app's storage folder");

            Assert.Equal($"http://127.0.0.1:{bound.Port}/front/terms", i18n.TermsURL);
            Assert.Equal($"http://127.0.0.1:{bound.Port}/front/support", i18n.SupportURL);
            Assert.Equal("https://example.test:5080/x", EmbeddedServer.Rebase("https://example.test:5080/x"));
            Assert.Equal("http://127.0.0.1:50801/x", EmbeddedServer.Rebase("http://127.0.0.1:50801/x"));

            var page = served.Await<WebResponse>(done => WebRequest.Get(i18n.TermsURL!, done), "the terms page");
            Assert.Equal(200, page.responseCode);
        }
        Assert.False(EmbeddedServer.IsRunning);
        Assert.Equal(i18n.TermsURL, EmbeddedServer.Rebase(i18n.TermsURL));
    }

    [Fact]
    public void A_server_that_cannot_start_is_logged_with_the_fix_and_every_call_fails_as_unreachable()
    {
        var errors = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.Written += Collect;
        try
        {
            // The server refuses to run without the build's credentials to check.
            AppSettings.Override(AppSettings.Load(Shipped) with { BasicAuthUser = "" });
            using var app = new Shell.BootedApp();
            app.StepUntilReady();
            var answers = new List<Users.Result?>();

            new WebAPI().Users(answers.Add);
            app.Host.StepUntil(() => app.Host.ReadMessageBox() != null, NetSteps.ReplyFrames, "the error dialog");

            Assert.Equal(i18n.ServerError + "(E4000)", app.Host.ReadMessageBox()!.Message);
            Assert.Contains(errors, e => e.Contains("The server inside the app did not start") && e.Contains("basic_auth_user"));
            app.Host.AnswerMessageBox(i18n.Title!);
            Assert.Null(Assert.Single(answers));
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
        var settings = AppSettings.Load(Shipped, name => name == "KAGEMI_API_BASE_URL_REVIEW" ? "embedded" : null);
        Assert.Equal(("embedded", "embedded"), (settings.ApiBaseUrl, settings.ApiBaseUrlReview));
        Assert.True(EmbeddedServer.IsConfigured(settings));
        Assert.False(EmbeddedServer.IsConfigured(settings with { ApiBaseUrl = "https://api.example.test", ApiBaseUrlReview = "https://review.example.test" }));

        var e = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, name => name == "KAGEMI_API_BASE_URL" ? "embeded" : null));
        Assert.Contains("must be an absolute http or https address", e.Message);
        Assert.Contains("Or write \"embedded\" for the server inside the app.", e.Message);
        Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, name => name == "KAGEMI_CONTENT_CATALOG_URL" ? "embedded" : null));
    }
}
