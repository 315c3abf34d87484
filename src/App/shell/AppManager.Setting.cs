namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the settings page: opens it over top and home with the stored sound settings.
    internal void OnSettingOpen() { }

    // Filled by the settings page: closes the panel shown and saves the sound settings.
    private void OnSettingClose() { }

    // Filled by the settings page: stores the locale and sets every page text again.
    private void OnSettingDropdownLanguage(int locale) { }

    // Filled by the settings page: closes it and opens the tutorial.
    private void OnSettingButtonTutorial() { }

    // Filled by the data linkage: shows the entry panel.
    private void OnSettingButtonLinkage() { }

    // Filled by the data linkage: enables the enter button once both fields hold text.
    private void UpdateInterlockInputField() { }

    // Filled by the data linkage: asks the server for a linkage id and password.
    private void OnSettingLinkageButtonIssue() { }

    // Filled by the data linkage: copies the issued id and password.
    private void OnSettingIssueButtonCopy() { }

    // Filled by the data linkage: moves the account of the entered id and password to this device.
    private void OnSettingInterlockButtonEnter() { }

    // Filled by the data linkage: back to the top page after a linkage.
    private void OnSettingInterlockButtonBack() { }
}
