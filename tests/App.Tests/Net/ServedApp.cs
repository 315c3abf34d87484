using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Net;

/// <summary>
/// The app booted headless with its shipped settings, so its calls go to the server inside the app,
/// which keeps its database in the app's fresh storage folder. The server stops before the folder goes.
/// </summary>
internal sealed class ServedApp : IDisposable
{
    // The server's own small seed, not the content builder's: the tests count on its swords and tours.
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);

    /// <param name="seedFile">Another seed than the server's own, such as the content builder's.</param>
    public ServedApp(string? seedFile = null)
    {
        Environment.SetEnvironmentVariable(SeedVariable, seedFile ?? Path.Combine(AppContext.BaseDirectory, "Seed", "seed.json"));
        WebAPI.ResetReviewVersionForTests();
        AppSettings.Override(null);
        App = new BootedApp();
        App.StepUntilReady();
    }

    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;

    public T Await<T>(Action<Action<T>> call, string what) => NetSteps.Await(Host, call, what);

    /// <summary>The sign-in of a first start on this device: a new account, a one-time id, the login. Returns the user code.</summary>
    public string SignIn()
    {
        var created = Await<Users.Result?>(new WebAPI().Users, "the new account");
        var code = created!.user!.user_code;
        Assert.True(Login(code) != null, "the login of a new account");
        return code;
    }

    /// <summary>A one-time id and a login with it; none when the server refuses.</summary>
    public Login.Result? Login(string userCode)
    {
        var otid = Await<string?>(new WebAPI().OneTimeId, "a one-time id");
        Assert.False(string.IsNullOrEmpty(otid));
        return Await<Login.Result?>(done => new WebAPI().Login(userCode, otid!, done), "the login");
    }

    /// <summary>Steps until a message box is up and returns it.</summary>
    public MessageBoxOnScreen AwaitDialog(string what)
    {
        Host.StepUntil(() => Host.ReadMessageBox() != null, NetSteps.ReplyFrames, what);
        return Host.ReadMessageBox()!;
    }

    public void Dispose()
    {
        EmbeddedServer.Stop();
        App.Dispose();
        WebAPI.ResetReviewVersionForTests();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
    }
}
