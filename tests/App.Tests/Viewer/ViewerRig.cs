using Kagemi.Engine;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// The app booted headless beside the server inside it, signed in, with the built content's catalog
/// loaded and a catalog in memory naming built swords, so viewings open as the detail page opens them.
/// </summary>
internal sealed class ViewerRig : IDisposable
{
    /// <summary>Sword ids of the catalog in memory and the built assets they name.</summary>
    public const int Sword = 7, Other = 8, Missing = 9;
    public const int SwordAsset = 1001, OtherAsset = 1002, MissingAsset = 9999;

    private readonly Func<InGame.Mode, InGameBehaviour> modes = InGameLoader.CreateModeObject;

    public ServedApp Served { get; } = new();
    public HeadlessHost Host => Served.Host;
    public InGameLoader Loader => InGameLoader.Instance ?? throw new InvalidOperationException("The viewing scene did not come up.");
    public GameObject Bar => Loader.canvas_top!.GameObject;

    public ViewerRig()
    {
        Served.SignIn();
        Assert.True(Served.Await<bool>(done => AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, done), "the content catalog"),
            "the built content's catalog did not load: build the content first (bash scripts/setup.sh)");
        AppManager.GameDataManager!.SetMasterData(
        [
            new MasterSwordWithDetail { id = Sword, asset_id = SwordAsset },
            new MasterSwordWithDetail { id = Other, asset_id = OtherAsset },
            new MasterSwordWithDetail { id = Missing, asset_id = MissingAsset },
        ]);
    }

    /// <summary>Starts a viewing; the answer is filled in when the loader gives one.</summary>
    public Answer Start(int id, InGame.Mode mode = InGame.Mode.Free)
    {
        var answer = new Answer();
        InGame.Load(mode, id, ok => answer.Add(ok));
        return answer;
    }

    /// <summary>Starts a viewing and steps until it answers.</summary>
    public bool Open(int id, InGame.Mode mode = InGame.Mode.Free)
    {
        var answer = Start(id, mode);
        StepUntil(() => answer.Given, $"the viewing of sword {id} answering");
        return answer.Results.Single();
    }

    public void StepUntil(Func<bool> condition, string what, int frames = 3000) =>
        Host.StepUntil(() =>
        {
            if (condition()) return true;
            Runtime.Current.WaitForPosted(TimeSpan.FromMilliseconds(20));
            return false;
        }, frames, what);

    /// <summary>Steps until the scene files of the viewing have all answered.</summary>
    public void SettleParameters() => StepUntil(() => AssetLoader.PercentComplete() == 1f && Loader.lightDB != null && Loader.reflectionProbeDB != null && Loader.backgroundDB != null, "the scene files");

    public string[] Handles(string part) => AssetLoader.GetHandleList().Where(a => a.Contains(part, StringComparison.Ordinal)).ToArray();

    public GameObject Environment(string path) => GameObject.FindGlobal(path) ?? throw new InvalidOperationException($"No '{path}' in the loaded scenes.");

    public void Dispose()
    {
        InGameLoader.CreateModeObject = modes;
        Served.Dispose();
    }

    public sealed class Answer
    {
        public List<bool> Results { get; } = new();
        public bool Given => Results.Count > 0;
        public void Add(bool ok) => Results.Add(ok);
    }
}
