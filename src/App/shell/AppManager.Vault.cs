namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the vault: sync the user's bonus items, then the vault page.
    internal void OnHomeButtonVault() { }

    // Filled by the vault: back to the home page.
    private void OnVaultButtonBack() { }

    // Filled by the vault: takes the trimmed search word.
    private void UpdateVaultInputField() { }

    // Filled by the vault: clears the list rows and the detail panel.
    private void RemoveVaultList() { }

    // Filled by the vault: builds the rows that match the search word.
    private void CreateVaultList() { }
}
