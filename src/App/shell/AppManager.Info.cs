using KagemiApp.Networking;

namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>Shows the detail page of <c>currentCardId</c>.</summary>
    public void ToInfoPage() => info.ToInfoPage();

    /// <summary>A new note on the sword shown: the note editor over the detail page.</summary>
    internal void OnInfoButtonNote() => ToNotePage(false);

    /// <summary>Sets or clears the user's own exhibition from <paramref name="card"/>; the sign-in passes no server call.</summary>
    internal void OnInfoToggleMyExhibition(MasterSwordWithDetail? card, bool regist, bool putData) =>
        CanvasInfo.OnInfoToggleMyExhibition(card, regist, putData);
}
