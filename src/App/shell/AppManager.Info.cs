namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the detail page: shows the page for currentCardId.
    private void ToInfoPage() { }

    // Filled by the detail page: home when it was opened from home, the catalog otherwise.
    private void OnInfoButtonBack() { }

    // Filled by the detail page: chooses or clears this sword's exhibition as the user's own.
    private void OnInfoToggleMyExhibition(bool regist) { }

    // Filled by the detail page: plays its own sound and opens the viewing scene.
    private void OnInfoButtonStart() { }
}
