namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the catalog: sync the master data, then the catalog (id < 0) or the detail page of sword id.
    internal void OnHomeButtonSelect(int id) { }

    // Filled by the catalog: back to the home page.
    private void OnCatalogButtonBack() { }
}
