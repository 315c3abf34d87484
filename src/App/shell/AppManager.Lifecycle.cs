using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>
    /// The way back to the top page after a failure: stops the running long task, the busy
    /// indicator, the web page and the tutorial, and hides every page. The process and the stores stay as they are.
    /// </summary>
    public void RebootApp()
    {
        if (task != null)
        {
            StopCoroutine(task);
            task = null;
        }
        Indicator.Stop();
        AppManager.WebViewManager?.Close();
        // A tutorial left open would open the news page over the top page when it is closed, so it goes without its close event.
        tutorialManager?.Dismiss();
        foreach (var cg in canvas_group) CanvasGroupHide(cg);
        ToTopPage();
    }

    /// <summary>
    /// Releases pictures on a page change: every loaded address that contains <paramref name="filter"/>
    /// (none when it is empty) at once, and whatever nothing uses any more once the new page has settled,
    /// so that the collection does not hold up the page and the pictures it waits for.
    /// </summary>
    public void UnloadAsset(string? filter)
    {
        cache.Clear();
        if (!string.IsNullOrEmpty(filter))
            foreach (var address in AssetLoader.GetHandleList())
                if (address.Contains(filter, StringComparison.Ordinal)) AssetLoader.Unload(address);
        Runtime.Current.UnloadUnusedAssetsWhenSettled();
    }

    /// <summary>Opens the viewing scene for the sword of the detail page.</summary>
    public void LoadInGame()
    {
        InGame.Load(InGame.Mode.Free, currentCardId, shown =>
        {
            if (shown) OnInGameLoaded();
        });
    }

    /// <summary>The viewing scene has its sword on screen: the app's pages make way for its own.</summary>
    private void OnInGameLoaded()
    {
        UnloadAsset("App/");
        CanvasGroupHide(canvas_top);
        CanvasGroupHide(canvas_home);
        CanvasGroupHide(canvas_catalog);
        CanvasGroupHide(canvas_info);
        CanvasGroupHide(canvas_note);
        CanvasGroupHide(canvas_vault);
    }

    /// <summary>The viewing scene has closed: the detail page of its sword comes back.</summary>
    public void BackToInfo() => ToInfoPage();

    /// <summary>For bindings made in the page layout.</summary>
    public void OnHomeButtonSetting() => OnSettingOpen();

    /// <summary>
    /// Whether the app rests on its top page: shown, the start button usable, nothing busy and no
    /// long task running. The screenshot of the first page waits for this.
    /// </summary>
    internal bool IsIdleOnTopPage =>
        canvas_top is { } cg && cg.GameObject.ActiveInHierarchy && cg.Alpha >= 1f
        && top.button_start is { } start && start.IsInteractable()
        && !Indicator.Actived && RunningTask == null;
}
