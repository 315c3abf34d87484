using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The app controller: owns every page of the app and every flow between them. It sets the app up
/// when its scene object is created and afterwards only reacts to the controls it bound.
/// </summary>
public sealed partial class AppManager : Component
{
    private static AppManager? instance;

    private GameDataManager? gameDataManager;
    private UserDataManager? userDataManager;
    private SaveDataManager? saveDataManager;
    private TutorialManager? tutorialManager;
    private WebViewManager? webViewManager;

    // Assigned by the page layout.
    internal CanvasGroup?[] canvas_group = [];
    internal CanvasGroup? canvas_top, canvas_home, canvas_catalog, canvas_info, canvas_note, canvas_vault,
        canvas_terms, canvas_profile, canvas_setting, canvas_news, canvas_diary, canvas_viewer, canvas_dialog, canvas_webview;

    internal readonly CanvasTop top = new();
    internal readonly CanvasHome home = new();
    internal readonly CanvasCatalog catalog = new();
    internal readonly CanvasInfo info = new();
    internal readonly CanvasNote note = new();
    internal readonly CanvasVault vault = new();
    internal readonly CanvasTerms terms = new();
    internal readonly CanvasProfile profile = new();
    internal readonly CanvasSetting setting = new();
    internal readonly CanvasNews news = new();
    internal readonly CanvasDiary diary = new();
    internal readonly CanvasViewer viewer = new();
    internal readonly CanvasDialog dialog = new();
    internal readonly CanvasWebView webview = new();

    /// <summary>The long task that <see cref="RebootApp"/> must be able to stop.</summary>
    private Coroutine? task;

    internal readonly ExhibitionCache cache = new();
    internal readonly Sprite?[] spriteImageBuffer = new Sprite?[2];
    internal Texture? videoTextureBuffer;

    // Set by the pages that select a sword, a note or a vault item.
    internal int currentCardId;
    internal int currentNoteId;
    internal int currentNoteIdx;
    internal int currentNoteCount;
    internal int currentVaultId;

    public static AppManager? Instance => instance;
    public static GameDataManager? GameDataManager => instance?.gameDataManager;
    public static UserDataManager? UserDataManager => instance?.userDataManager;
    public static SaveDataManager? SaveDataManager => instance?.saveDataManager;
    public static WebViewManager? WebViewManager => instance?.webViewManager;
    public static int CurrentCardId => instance?.currentCardId ?? 0;
    public static int CurrentNoteId => instance?.currentNoteId ?? 0;
    public static int CurrentVaultId => instance?.currentVaultId ?? 0;

    /// <summary>The running long task, if any (sign-in, a sync, the home-picture wait, a note save).</summary>
    internal Coroutine? RunningTask => task is { IsRunning: true } ? task : null;

    /// <summary>
    /// Starts a long task and keeps it in the task slot. A task already there is not stopped:
    /// only <see cref="RebootApp"/> stops what the slot holds.
    /// </summary>
    internal Coroutine StartTask(System.Collections.IEnumerator routine) => task = StartCoroutine(routine);

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
