using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>
/// The one controller of the viewing scene "InGame": its two render cameras (made once, kept),
/// the environment, the sword's model and scene files, the top bar and windows, and the one
/// running mode object. A viewing runs from <see cref="Load"/> to <see cref="Unload"/>.
/// </summary>
public sealed partial class InGameLoader : Component
{
    public static InGameLoader? Instance { get; private set; }

    public const int MaxLayer = 2;
    public static readonly string[] LayerName = ["Layer0", "Layer1"];
    public const string LightPath = "Lights/TouchMoveLight";
    public const string PostProcessVolumePath = "Post-process Volume";
    public const string ReflectionProbePath = "Reflection Probe";

    // Set in the scene.
    public List<CanvasGroup> canvas_group = new();
    public CanvasGroup? canvas_top;
    public GameObject? cameraTemplate;
    public List<GameObject> environmentTemplates = new();
    public GameObject? lightBase;
    public CanvasTop top = new();
    /// <summary>Shown when the sword or one of its scene files cannot be loaded; the button leads back.</summary>
    public string message_load_failed = "";
    public string button_load_failed = "";
    /// <summary>Shown when free mode's data set or the camera path of the sword did not come.</summary>
    public string message_free_missing = "";

    public InGame.Mode Mode { get; private set; } = InGame.Mode.Invalid;
    internal InGameBehaviour? inGame;
    internal TutorialManager? tutorialManager;
    internal int layerId = 1;
    internal float splitView;
    internal readonly Camera?[] cameraList = new Camera?[MaxLayer];
    internal readonly List<Light> lightList = new();
    internal readonly List<GameObject> environmentList = new();
    internal readonly List<GameObject> modelList = new();
    internal bool isLoading;
    internal bool isProgress;
    internal long downloadSize;
    internal int onMemoryId = -1;
    /// <summary>The asset id of the sword being viewed, while a viewing runs.</summary>
    public int? AssetId { get; private set; }
    internal Action? onPositiveWindowButton, onNegativeWindowButton;
    internal LightDatabase? lightDB;
    internal ReflectionProbeParameter? reflectionProbeDB;
    internal BackgroundParameter? backgroundDB;
    internal GameObject? touchLightBaseFront, touchLightBaseBack, backgroundFront, backgroundBack, moveLight, touchMoveLight;

    /// <summary>Makes the mode object of a mode; tests put in their own to watch the calls.</summary>
    internal static Func<InGame.Mode, InGameBehaviour> CreateModeObject = mode => mode == InGame.Mode.Free ? FreeMode.FreeModeControl.Create() : NaviMode.NaviModeControl.Create();

    public static int LayerToIndex(int layer) => layer - 10;
    public static int IndexToLayer(int index) => index + 10;

    public static string ModelPath(int asset_id) => $"{asset_id}/Model/model";
    public static string LightParameterPath(int asset_id) => $"{asset_id}/Param/lightparameter";
    public static string PostProcessProfilePath(int asset_id) => $"{asset_id}/Param/KagemiVolumeProfile";
    public static string ReflectionProbeParameterPath(int asset_id) => $"{asset_id}/Param/reflectionparameter";
    public static string BackgroundParameterPath(int asset_id) => $"{asset_id}/Param/backgroundparameter";

    public bool OpenTutorial => tutorialManager?.IsBusy ?? false;
    public bool OpenWindow => IsVisible(top.windowA) || IsVisible(top.windowB);
    public bool IsBusy => Indicator.Actived || OpenTutorial || OpenWindow;
    public Light? CurrentLight => lightList.Count > 0 ? lightList[0] : null;

    protected override void OnCreated()
    {
        Instance = this;
        inGame = null;
        tutorialManager = GetComponent<TutorialManager>();
        foreach (var cg in canvas_group) AppManager.CanvasGroupHide(cg);
        top.Find(canvas_top?.GameObject);
        Bind(top.button_back, SYS.Cancel, Unload, enlarge: true);
        Bind(top.button_mode, SYS.OK, () => ChangeMode(Mode == InGame.Mode.Free ? InGame.Mode.Navi : InGame.Mode.Free));
        Bind(top.button_tutorial, SYS.OK, OnTopButtonTutorial);
        Bind(top.overview_button_close, SYS.OK, HideOverview);
        Bind(top.window_button_close, SYS.Cancel, CloseWindowA);
        Bind(top.window_button_prev, SYS.OK, () => onNegativeWindowButton?.Invoke(), enlarge: true);
        Bind(top.window_button_next, SYS.OK, () => onPositiveWindowButton?.Invoke(), enlarge: true);
        tutorialManager?.Close();
        if (Camera.Main is { } main) main.CullingMask &= ~Layers.Mask(LayerName);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnUpdate()
    {
        if (isProgress) return;
        inGame?.OnFrame();
    }

    protected override void OnLateUpdate()
    {
        if (isProgress)
        {
            Indicator.Progress(AssetLoader.PercentComplete(modelAddress), downloadSize);
            return;
        }
        inGame?.OnLateFrame();
    }

    // The viewer counts as busy while its tutorial is open, so the mode takes no gesture meanwhile.
    private void OnTopButtonTutorial()
    {
        if (tutorialManager == null || tutorialManager.IsBusy) return;
        inGame?.OnTutorial(true);
        tutorialManager.Open(null, () => inGame?.OnTutorial(false));
    }

    private static void Bind(Button? button, SYS sound, Action action, bool enlarge = false)
    {
        if (Page.OnClick(button, () =>
            {
                AudioPlayer.PlaySE(sound);
                action();
            }) is not { } b || !enlarge) return;
        EnlargeTouchArea(b);
    }

    /// <summary>
    /// A thumb misses small corner buttons: an invisible child widens the area that takes the tap,
    /// its left and bottom edges where the button's are, its right and top edges out by three quarters of the button.
    /// </summary>
    private static void EnlargeTouchArea(Button button)
    {
        if (button.RectTransform is not { } rt) return;
        var size = rt.Rect.Size;
        var area = new GameObject("TouchArea", ui: true);
        area.Transform.SetParent(rt);
        var art = area.RectTransform!;
        art.Stretch();
        art.OffsetMax = new System.Numerics.Vector2(size.X * 0.75f, size.Y * 0.75f);
        area.AddComponent<Image>().Color = Color.Clear;
        area.Transform.SetAsFirstSibling();
    }

    private static bool IsVisible(GameObject? o) => o != null && o.ActiveSelf;
}
