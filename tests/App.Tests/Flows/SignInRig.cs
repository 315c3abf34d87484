using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Flows;

/// <summary>
/// The app booted headless with its API and content catalog behind a recording proxy in front of
/// the server inside the app, which serves the built content. Two rigs on one folder are two starts
/// of the app on one device.
/// </summary>
internal sealed class SignInRig : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    public RecordingProxy Proxy { get; } = new();
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public AppManager Manager => App.App;

    private readonly List<string> errors = new();

    /// <param name="serverRoot">The folder of the server's data, for several devices (rigs one after another) on one server; the app's own folder when none.</param>
    /// <param name="dir">The app's storage folder of an earlier start on the same device; a fresh device when none.</param>
    public SignInRig(bool agreed = true, string? serverRoot = null, string? dir = null)
    {
        Log.Written += Collect;
        WebAPI.ResetReviewVersionForTests();
        AppSettings.Override(AppSettings.Load(Shipped) with
        {
            ApiBaseUrl = Proxy.BaseUrl, ApiBaseUrlReview = Proxy.BaseUrl,
            ContentCatalogUrl = Proxy.BaseUrl, ContentCatalogUrlReview = Proxy.BaseUrl,
        });
        App = new BootedApp(dir: dir);
        if (serverRoot != null) EmbeddedServer.Begin(serverRoot);
        Proxy.Target = serverRoot != null ? EmbeddedServer.StartedBaseUrl : EmbeddedServer.BaseUrl;
        App.StepUntilReady();
        if (agreed) AppManager.SaveDataManager!.SetAgree(true);
    }

    /// <summary>Steps frames until the condition holds, waking when work from other threads is handed to the frame loop.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        try
        {
            Host.StepUntil(() =>
            {
                if (condition()) return true;
                App.Runtime.WaitForPosted(TimeSpan.FromMilliseconds(20));
                return false;
            }, 1500, what);
        }
        catch (TimeoutException e)
        {
            var shown = BootedApp.PageGroups.Where(Shown);
            throw new TimeoutException($"{e.Message} Calls: [{string.Join(", ", Proxy.Calls)}]; message box: {Host.ReadMessageBox()?.Message ?? "none"}; " +
                $"shown: [{string.Join(", ", shown)}]; task running: {Manager.RunningTask != null}; busy: {Indicator.Actived}; errors: [{string.Join(" | ", errors)}].", e);
        }
    }

    public bool Shown(string group) => App.GroupOf(group) is { Alpha: >= 1f } g && g.GameObject.ActiveSelf;

    /// <summary>Presses the start button and waits until the run ends: on home with its follow-up page, or back on the top page.</summary>
    public void Start()
    {
        // A tap in the very frame the page became ready is not yet taken as a press.
        Host.Step();
        Host.Tap(Manager.top.button_start!.GameObject);
        Host.Step();
    }

    public void StepUntilHome() => StepUntil(() => Shown("Canvas_home") && !Indicator.Actived && Manager.RunningTask == null, "the home page");

    public MessageBoxOnScreen AwaitDialog(string what)
    {
        StepUntil(() => Host.ReadMessageBox() != null, what);
        return Host.ReadMessageBox()!;
    }

    private void Collect(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= Collect;
        try
        {
            EmbeddedServer.Stop();
            App.Dispose();
        }
        finally
        {
            Proxy.Dispose();
            AppSettings.Override(null);
            WebAPI.ResetReviewVersionForTests();
        }
    }
}
