using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the detail page: shows the page for currentCardId.
    private void ToInfoPage() { }

    // Filled by the detail page: home when it was opened from home, the catalog otherwise.
    private void OnInfoButtonBack() { }

    // Filled by the detail page: chooses or clears this sword's exhibition as the user's own.
    private void OnInfoToggleMyExhibition(bool regist) { }

    /// <summary>
    /// Sets (<paramref name="regist"/>) or clears the user's own exhibition from <paramref name="card"/>
    /// and saves it; with <paramref name="putData"/> the server is told as well. Clearing needs no
    /// card: the sign-in clears the choice of a user whose own record names no sword.
    /// </summary>
    internal void OnInfoToggleMyExhibition(MasterSwordWithDetail? card, bool regist, bool putData)
    {
        if (userDataManager == null) return;
        var ex = userDataManager.Exhibition;
        if (regist && card != null)
        {
            ex.Id = card.id;
            ex.AssetId = card.asset_id;
            ex.StartedAt = card.started_at;
            ex.EndedAt = card.ended_at;
        }
        else
        {
            ex.Id = 0;
            ex.AssetId = 0;
        }
        ex.Save();
        if (putData && card != null) new WebAPI().UserSwordsFavored(card.user_sword_id, null);
    }

    // Filled by the detail page: plays its own sound and opens the viewing scene.
    private void OnInfoButtonStart() { }
}
