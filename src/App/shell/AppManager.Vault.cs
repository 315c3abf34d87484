namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>The home page's vault button: syncs the user's bonus items, then shows the vault page.</summary>
    internal void OnHomeButtonVault() => vault.OnHomeButtonVault();

    public void ToVaultPage() => vault.ToVaultPage();

    public void OnVaultButtonBack() => vault.OnVaultButtonBack();
}
