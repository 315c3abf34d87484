using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>
    /// Syncs the sword master data, then opens the catalog (<paramref name="id"/> &lt; 0) or the detail
    /// page of sword <paramref name="id"/>; a failed sync returns to the top page.
    /// </summary>
    internal void OnHomeButtonSelect(int id)
    {
        StartTask(SyncMasterDataAsync(success =>
        {
            if (!success) RebootApp();
            // A stored choice of a sword the fresh catalog no longer has would open a page of nothing.
            else if (id < 0 || gameDataManager?.Any(id) != true) ToCatalogPage();
            else OnCatalogCardSelect(id, true);
        }));
    }

    /// <summary>Fetches the catalog afresh into <see cref="GameDataManager"/>; <paramref name="callback"/> gets the outcome once.</summary>
    public System.Collections.IEnumerator SyncMasterDataAsync(Action<bool> callback) =>
        new SyncMasterDataTask(gameDataManager!, canvas_home, callback).Run();

    public void ToCatalogPage() => catalog.ToCatalogPage();

    public void OnCatalogCardSelect(int id, bool fromHome)
    {
        currentCardId = id;
        info.fromHome = fromHome;
        ToInfoPage();
    }

    public void RemoveCardList() => catalog.RemoveCardList();

    public void CreateCardList() => catalog.CreateCardList();

    /// <summary>A card's picture, name and reading; a root with the detail text gets the detail page's form.</summary>
    public void CreateCard(int id, Kagemi.Engine.GameObject root, Kagemi.Engine.Button? button)
    {
        if (gameDataManager?.Find(id) is not { } sword) return;
        if (root.Find(CatalogCard.DetailText) != null) info.CreateCard(sword, root, button);
        else CanvasCatalog.CreateCard(sword, root, button);
    }
}
