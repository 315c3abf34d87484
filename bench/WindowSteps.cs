using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;

namespace KagemiBench;

/// <summary>What the viewer's window benches share: stepping drawn frames until a condition, and the app made ready to open a sword.</summary>
internal static class WindowSteps
{
    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="budget"/> of them.</summary>
    public static void Until(Runtime runtime, Func<bool> condition, string what, int budget = 3000)
    {
        for (var i = 0; i < budget; i++)
        {
            runtime.Frame();
            if (condition()) return;
        }
        throw new TimeoutException($"{what} did not come within {budget} frames.");
    }

    /// <summary>
    /// The app on its top page with the content catalog loaded and sword <paramref name="asset"/> in
    /// its catalog, as a detail page leaves it for 鑑賞する; the top page's group, or none when the
    /// catalog did not load.
    /// </summary>
    public static CanvasGroup? ReadyToView(Runtime runtime, int asset)
    {
        CanvasGroup? top = null;
        Until(runtime, () => InGameLoader.Instance != null && (top = GameObject.FindGlobal("Canvas/Canvas_top")?.GetComponent<CanvasGroup>()) is { Alpha: >= 1f }, "the top page");
        bool? catalog = null;
        AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, ok => catalog = ok);
        Until(runtime, () => catalog != null, "the content catalog");
        if (catalog != true) return null;
        AppManager.GameDataManager!.SetMasterData([new MasterSwordWithDetail { id = asset, asset_id = asset }]);
        return top;
    }
}
