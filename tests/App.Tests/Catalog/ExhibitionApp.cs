using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Catalog;

/// <summary>
/// The app booted headless on the server inside it, seeded with the built exhibition (eight swords
/// whose pictures are in the built content catalog), and signed in by the account calls themselves:
/// a new account, a one-time id, the content catalog, the login. The home page is shown.
/// </summary>
internal sealed class ExhibitionApp : IDisposable
{
    public const int Frames = NetSteps.ReplyFrames;
    private static readonly string SeedVariable = KagemiServer.ServerOptions.VariableOf(nameof(KagemiServer.ServerOptions.SeedFile));
    private readonly string? previousSeed = Environment.GetEnvironmentVariable(SeedVariable);

    public ExhibitionApp()
    {
        // No seed named: the server takes the content builder's.
        Environment.SetEnvironmentVariable(SeedVariable, null);
        WebAPI.ResetReviewVersionForTests();
        AppSettings.Override(null);
        App = new BootedApp();
        App.StepUntilReady();
        var user = AppManager.UserDataManager!;
        var created = Await<Users.Result?>(new WebAPI().Users, "the new account");
        user.SetUserCode(created!.user!.user_code);
        var otid = Await<string?>(new WebAPI().OneTimeId, "a one-time id");
        user.SetOneTimeId(otid);
        Assert.True(Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done), "the content catalog"));
        Assert.NotNull(Await<Login.Result?>(done => new WebAPI().Login(user.UserCode, otid!, done), "the login"));
        ShowHome();
    }

    public BootedApp App { get; }
    public AppManager Manager => App.App;
    public HeadlessHost Host => App.Host;
    public ExhibitionData Exhibition => AppManager.UserDataManager!.Exhibition;

    public T Await<T>(Action<Action<T>> call, string what) => NetSteps.Await(Host, call, what);

    public bool Shows(string group) => App.GroupOf(group) is { Alpha: >= 1f } cg && cg.GameObject.ActiveInHierarchy && cg.Interactable;

    public void ShowHome()
    {
        Manager.ToHomePage(null);
        Host.StepUntil(() => Shows("Canvas_home") && Manager.RunningTask == null, Frames, "the home page");
    }

    public GameObject[] Cards => Manager.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();

    /// <summary>The catalog from the home page's select button, with every card's picture in.</summary>
    public GameObject[] OpenCatalog()
    {
        Host.Tap(App.Below("Canvas_home", "Panel_safearea/Button_select"));
        Host.StepUntil(() => Shows("Canvas_catalog") && Cards.Length > 0
            && Cards.All(c => c.GetComponent<Button>()!.Interactable), Frames, "the catalog with its pictures");
        return Cards;
    }

    public Image Thumbnail => Manager.info.card!.GameObject.Find(CatalogCard.Thumbnail)!.GetComponent<Image>()!;

    /// <summary>Steps until the detail page shows with its picture in and its start button usable.</summary>
    public void AwaitDetail(string what) =>
        Host.StepUntil(() => Shows("Canvas_info") && Manager.info.button_product!.Interactable && Manager.RunningTask == null, Frames, what);

    /// <summary>The sword the server holds as the user's exhibition; 0 for none.</summary>
    public int ServerChoice() =>
        Await<UsersMe.Result?>(new WebAPI().UsersMe, "the user's own record")?.user_sword?.master_sword?.id ?? 0;

    public void Dispose()
    {
        EmbeddedServer.Stop();
        App.Dispose();
        WebAPI.ResetReviewVersionForTests();
        Environment.SetEnvironmentVariable(SeedVariable, previousSeed);
    }
}
