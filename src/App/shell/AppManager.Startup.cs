/*
 * Starts the app in two steps: OnCreated loads the stores, fills the request settings and shows
 * the top page, then OnStart loads the InGame scene. The order matters, since the locale and the
 * device code come from the loaded stores and the page texts need the locale.
 */
using System.Text;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AppManager
{
    protected override void OnCreated()
    {
        // The static accessors read through instance and give null until it is set.
        instance = this;

        gameDataManager = JsonFileManager<GameDataManager>.Instance.Load();
        userDataManager = JsonFileManager<UserDataManager>.Instance.Load();
        saveDataManager = JsonFileManager<SaveDataManager>.Instance.Load();

        tutorialManager = GetComponent<TutorialManager>();
        webViewManager = GetComponent<WebViewManager>();

        i18n.SetLocale(saveDataManager.Locale);
        Encyclopedia.Load();

        var settings = AppSettings.Current;
        WebRequest.BasicAuthUser = settings.BasicAuthUser;
        WebRequest.BasicAuthPassword = settings.BasicAuthPassword;
        // Base64 of user, colon and password: "a:b" becomes "Basic YTpi".
        WebRequest.BasicAuthorization = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(settings.BasicAuthUser + ":" + settings.BasicAuthPassword));
        WebRequest.DeviceCode = userDataManager.GUID;
        WebRequest.Platform = "2";

        AssetLoader.Initialize(settings.BundleKey, null);

        InitCanvasLocale();
        InitCanvasEvents();
        ToTopPage();
    }

    // The viewing scene must be present before a sign-in can lead to it.
    protected override void OnStart() => StartCoroutine(LoadSceneAsync("InGame"));

    /// <summary>Loads a scene beside the app's own and makes it active; the start button waits for it.</summary>
    public System.Collections.IEnumerator LoadSceneAsync(string sceneName)
    {
        if (top.button_start != null) top.button_start.Interactable = false;
        var op = SceneManager.LoadAdditiveAsync(sceneName);
        yield return op;
        // Without a scene the active one stays, and the start button is still released below.
        if (op.Scene != null) SceneManager.SetActiveScene(op.Scene);
        if (top.button_start != null) top.button_start.Interactable = true;
    }
}
