namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the nickname page: opens it over home.
    private void OnProfileOpen() { }

    // Filled by the nickname page: closes it and unfreezes home.
    private void OnProfileClose() { }

    // Filled by the nickname page: sends and stores the nickname.
    private void OnProfileButtonEnter() { }

    // Filled by the nickname page: enables the enter button for a usable nickname.
    private void UpdateProfileInputField() { }
}
