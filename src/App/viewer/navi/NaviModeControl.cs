using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp.NaviMode;

/// <summary>
/// Navigation mode, the guided tour: the sword's node file read at its address, its steps run one
/// after another, each step's picture in the panel of its template. Leaving the tour tells the
/// server the step reached, which grants the sword's bonus when that was the last.
/// </summary>
public sealed class NaviModeControl : Component, InGameBehaviour
{
    public const string TEMPLATE = "InGame/NaviMode";
    private const float ImageFade = 0.5f;

    public static NaviModeControl? Instance { get; private set; }

    // Set in the template.
    public CanvasGroup? canvas;
    public string message_tour_broken = "";
    public string button_tour_broken = "";

    public View view = new();
    private readonly List<GameObject> objectList = new();
    private NodeDatabase? db;
    // Each tour has its own number: a node file that comes after the tour was left is dropped.
    private static int tour;
    private int mine;
    private SceneSnapshot? atStart;

    public NodeDatabase? DB => db;
    /// <summary>The node file did not come or cannot run: the visitor is told and taken to free mode.</summary>
    public bool Broken { get; private set; }

    public sealed class View
    {
        public Image? image_root;
    }

    /// <summary>The mode object of a tour: a clone of its template in the viewing scene.</summary>
    public static NaviModeControl Create()
    {
        var template = Resources.Load<GameObject>(TEMPLATE)
            ?? throw new FileNotFoundException($"The template {TEMPLATE} is missing from the app's content; rebuild the app.");
        var clone = GameObject.Instantiate(template, InGameLoader.Instance?.Transform);
        clone.Transform.SetParent(null);
        clone.Name = "NaviMode";
        return clone.GetComponent<NaviModeControl>()
            ?? throw new InvalidOperationException($"The template {TEMPLATE} has no NaviModeControl on its root; rebuild the app.");
    }

    protected override void OnCreated()
    {
        Instance = this;
        view.image_root = canvas?.GameObject.Find("Image_root")?.GetComponent<Image>();
        AppManager.CanvasGroupHide(canvas);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Load()
    {
        objectList.Add(GameObject);
        mine = ++tour;
        CameraControl.CurrentCamera = () => InGame.CurrentCamera;
        CameraControl.CurrentAssetId = () => InGameLoader.Instance?.AssetId;
        atStart = SceneSnapshot.Take();
        InGame.TouchMoveLight?.SetActive(true);
        InGame.MoveLight?.SetActive(false);
        InGame.BackgroundFront?.SetActive(true);
        InGame.BackgroundBack?.SetActive(false);
        InGame.TouchLightBaseFront?.SetActive(true);
        InGame.TouchLightBaseBack?.SetActive(false);
        if (InGameLoader.Instance?.AssetId is not { } asset)
        {
            ShowBroken();
            return;
        }
        AssetLoader.Load<TextAsset>(NodeFilePath(asset), file =>
        {
            if (mine != tour || IsDestroyed) return;
            var parsed = SceneJson.Parse<NodeDatabase>(file?.Text);
            if (!NodeFileCheck.CanRun(parsed, name => AssetLoader.Catalog?.FindAsset(AssetPath(name)) != null))
            {
                ShowBroken();
                return;
            }
            db = parsed!;
            db.Build();
            db.MasterData[0].Run();
        });
    }

    /// <summary>
    /// Starts the loads of the node file and its first step's picture and narration while the sword
    /// is shown in free mode, so that the switch to the tour finds them in and its first step runs in
    /// the same frame. They are the handles the tour takes, and go with the viewing's "Navi/" files.
    /// </summary>
    public static void Prefetch(int asset_id, Func<bool> stillViewing)
    {
        var address = NodeFilePath(asset_id);
        AssetLoader.LoadAhead<TextAsset>(address, file =>
        {
            // Released meanwhile (the viewing or the tour ended): a request now would outlive its release.
            if (!stillViewing() || !AssetLoader.IsHeld(address)) return;
            SceneJson.Parse<NodeDatabase>(file?.Text)?.MasterData.FirstOrDefault()?.View?.Prefetch(ahead: true);
        });
    }

    public void Unload()
    {
        tour++;
        if (Node.Current is { } reached)
        {
            new WebAPI().UserNavigationModeLogs(AppManager.CurrentCardId, reached.Id, null);
            reached.Leave();
        }
        // The next tour starts afresh: it neither steps nor reports this one's step.
        Node.Current = null;
        db = null;
        HideImage();
        AudioPlayer.StopVOICE();
        atStart?.Restore();
        atStart = null;
        foreach (var o in objectList)
        {
            o.SetActive(false);
            GameObject.Destroy(o);
        }
        objectList.Clear();
        InGameLoader.UnloadAsset("Navi/");
    }

    public void OnFrame()
    {
        if (mine == tour) Node.Current?.OnUpdate();
    }

    public void OnLateFrame() { }
    public void OnTutorial(bool open) { }
    public void OnWindow(bool open) { }

    /// <summary>"{asset}/Navi/i18n/{locale}/dataset": the sword's node file in the visitor's language.</summary>
    public static string NodeFilePath(int asset_id) => $"{asset_id}/{Folder}/i18n/{i18n.Path}/dataset";

    /// <summary>A picture or narration of the sword being viewed, beside its node file.</summary>
    public static string AssetPath(string name) => $"{InGameLoader.Instance?.AssetId}/{Folder}/i18n/{i18n.Path}/{name}";

    // The tour's own folder, not the mode shown: its files are also fetched ahead from free mode.
    private static readonly string Folder = InGame.Mode.Navi.ToString();

    public static void ShowImage(Sprite picture)
    {
        if (Instance is not { } navi) return;
        AppManager.CanvasGroupShow(navi.canvas);
        if (navi.view.image_root is not { } image) return;
        image.Sprite = picture;
        UIImageUtility.Add<UIImageFader>(image, ImageFade);
    }

    public static void HideImage()
    {
        if (Instance is { } navi) AppManager.CanvasGroupHide(navi.canvas);
    }

    public static void ShowText(string text, Action? onPositive, Action? onNegative) => InGame.ShowWindowB(text, onPositive, onNegative);

    public static void HideText() => InGame.HideWindow();

    private void ShowBroken()
    {
        Broken = true;
        var shown = mine;
        Dialog.Show(message_tour_broken, 0, button_tour_broken, null, () =>
        {
            if (shown == tour) InGame.ChangeMode(InGame.Mode.Free);
        }, null, false, null);
    }
}
