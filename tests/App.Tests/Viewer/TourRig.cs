using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.NaviMode;
using Microsoft.Data.Sqlite;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// A viewing in navigation mode of the first built sword, as the detail page of the server's sword 1
/// opens it, with the controls of the tour by their paths and the server's log of the steps reached.
/// </summary>
internal sealed class TourRig : IDisposable
{
    /// <summary>The server's sword whose tour is logged; its record in memory names the first built sword.</summary>
    public const int Sword = 1;

    public ViewerRig Viewer { get; } = new();
    public HeadlessHost Host => Viewer.Host;
    public GameObject Bar => Viewer.Bar;
    public GameObject WindowB => Bar.Find("Panel_safearea/Image_windowB")!;
    public GameObject WindowA => Bar.Find("Panel_safearea/Image_windowA")!;
    public GameObject Next => Bar.Find("Panel_safearea/Image_windowB/Button_next")!;
    public GameObject Prev => Bar.Find("Panel_safearea/Image_windowB/Button_prev")!;
    public Text WindowBText => Bar.Find("Panel_safearea/Image_windowB/Scroll View/Viewport/Content")!.GetComponent<Text>()!;
    public NaviModeControl Navi => NaviModeControl.Instance ?? throw new InvalidOperationException("No tour runs.");
    public Image Picture => Navi.view.image_root!;
    public bool PictureShown => Navi.canvas is { Alpha: >= 1f } panel && panel.GameObject.ActiveInHierarchy && Picture.Sprite != null;
    public AudioSource Voice => AudioManager.Instance!.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Single(s => s.GameObject.Name == "VOICE");

    public TourRig()
    {
        var data = AppManager.GameDataManager!;
        data.SetMasterData([.. data.MasterData!, new Networking.MasterSwordWithDetail { id = Sword, asset_id = ViewerRig.SwordAsset }]);
        AppManager.Instance!.currentCardId = Sword;
    }

    /// <summary>Opens the viewing in navigation mode and waits for the tour's first step to show its window.</summary>
    public IReadOnlyList<Node> Open()
    {
        Assert.True(Viewer.Open(Sword, InGame.Mode.Navi));
        return AwaitStep(0);
    }

    /// <summary>
    /// Steps until the step at <paramref name="index"/> has arrived: its window, picture and narration
    /// there, and no spinner (a camera step's path load has one, which takes taps while it turns).
    /// </summary>
    public IReadOnlyList<Node> AwaitStep(int index)
    {
        Viewer.StepUntil(() => NaviModeControl.Instance?.DB is { } db && Node.Current == db.MasterData[index]
            && WindowB.ActiveSelf && PictureShown && Voice.IsPlaying && !Indicator.Actived, $"step {index + 1} of the tour with its window, picture and narration");
        return Navi.DB!.MasterData;
    }

    public void Tap(GameObject o) => Host.Tap(o);

    /// <summary>The steps the server holds for this user's tours of the sword, oldest first.</summary>
    public List<int> LoggedSteps()
    {
        // The log goes out as the tour is left; its reply comes some frames later.
        Host.Step(2);
        Viewer.StepUntil(() => !Indicator.Actived, "the log's reply");
        var file = Path.Combine(Platform.PersistentDataPath, "server", "kagemi.db");
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT step FROM navigation_logs WHERE master_sword_id = $sword ORDER BY id";
        query.Parameters.AddWithValue("$sword", Sword);
        using var r = query.ExecuteReader();
        var steps = new List<int>();
        while (r.Read()) steps.Add(r.GetInt32(0));
        return steps;
    }

    public void Dispose() => Viewer.Dispose();
}
