using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Net;

/// <summary>
/// The app booted headless with its API pointed at two scripted peers, production and review. The
/// review flag, the app's version and the request clock are put back as they were when it is disposed.
/// </summary>
internal sealed class PeerApp : IDisposable
{
    public const int ReplyFrames = NetSteps.ReplyFrames;

    private readonly string appVersion = WebRequest.AppVersion;

    public PeerApp()
    {
        WebAPI.ResetReviewVersionForTests();
        Settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName)) with
        {
            ApiBaseUrl = Production.BaseUrl,
            ApiBaseUrlReview = Review.BaseUrl,
            ContentCatalogUrl = Production.BaseUrl,
            ContentCatalogUrlReview = Review.BaseUrl,
            StorePageUrl = "https://store.example.test/kagemi",
            StorePageUrlReview = "https://store.example.test/kagemi-review",
        };
        AppSettings.Override(Settings);
        App = new BootedApp();
        App.StepUntilReady();
    }

    public ScriptedPeer Production { get; } = new();
    public ScriptedPeer Review { get; } = new();
    public AppSettings Settings { get; }
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;

    /// <summary>Calls an endpoint and steps frames until its callback has run, which it must do exactly once.</summary>
    public T Await<T>(Action<Action<T>> call, string what) => NetSteps.Await(Host, call, what);

    /// <summary>Steps until a message box is up and returns it.</summary>
    public MessageBoxOnScreen AwaitDialog(string what)
    {
        Host.StepUntil(() => Host.ReadMessageBox() != null, ReplyFrames, what);
        return Host.ReadMessageBox()!;
    }

    public void Dispose()
    {
        try
        {
            App.Dispose();
            Production.Dispose();
            Review.Dispose();
        }
        finally
        {
            AppSettings.Override(null);
            WebAPI.ResetReviewVersionForTests();
            WebRequest.AppVersion = appVersion;
            WebRequest.Clock = TimeProvider.System;
        }
    }
}
