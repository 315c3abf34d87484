using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The viewing scene from outside: every call goes to the one <see cref="InGameLoader"/>.</summary>
public static partial class InGame
{
    private static InGameLoader? Loader => InGameLoader.Instance;

    /// <summary>
    /// Starts a viewing of sword <paramref name="id"/>. <paramref name="done"/> gets true once the
    /// sword is shown and its mode runs, false when it could not be loaded; a call while a viewing
    /// is loading or running is refused and never answered.
    /// </summary>
    public static void Load(Mode mode, int id, Action<bool>? done) => Loader?.Load(mode, id, done);

    public static void Unload() => Loader?.Unload();
    public static void ChangeMode(Mode mode) => Loader?.ChangeMode(mode);

    public static bool IsBusy => Loader?.IsBusy ?? false;
    public static bool OpenTutorial => Loader?.OpenTutorial ?? false;
    public static bool OpenWindow => Loader?.OpenWindow ?? false;
    public static string ModePath => (Loader?.Mode ?? Mode.Invalid).ToString();
    public static string ModelPath(int asset_id) => InGameLoader.ModelPath(asset_id);

    public static Camera? CurrentCamera => Loader?.FindCamera(Loader.layerId);
    public static Camera? FindCamera(int layerIdx) => Loader?.FindCamera(layerIdx);
    public static Light? CurrentLight => Loader?.CurrentLight;
    public static GameObject? BackgroundFront => Loader?.backgroundFront;
    public static GameObject? BackgroundBack => Loader?.backgroundBack;
    public static GameObject? TouchLightBaseFront => Loader?.touchLightBaseFront;
    public static GameObject? TouchLightBaseBack => Loader?.touchLightBaseBack;
    public static GameObject? TouchMoveLight => Loader?.touchMoveLight;
    public static GameObject? MoveLight => Loader?.moveLight;
    public static GameObject? CurrentModel => Loader?.FindModel(Loader.layerId).FirstOrDefault();
    public static IReadOnlyList<GameObject> FindModel(int layerIdx) => Loader?.FindModel(layerIdx) ?? [];
    public static bool AnyModel(int layerIdx) => FindModel(layerIdx).Count > 0;

    public static void ShowLayer(int layerIdx) => Loader?.ShowLayer(layerIdx);
    public static void HideLayer(int layerIdx) => Loader?.HideLayer(layerIdx);
    public static void HideLayer() => Loader?.HideLayer();

    public static void ShowWindowA(string title, string text) => Loader?.ShowWindowA(title, text);
    public static void ShowWindowB(string text, Action? onPositive, Action? onNegative) => Loader?.ShowWindowB(text, onPositive, onNegative);
    public static void HideWindow() => Loader?.HideWindow();
    public static void ShowOverview(string text) => Loader?.ShowOverview(text);
}
