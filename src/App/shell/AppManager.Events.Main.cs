using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    private void BindVault()
    {
        var page = canvas_vault?.GameObject;
        vault.content = Below<RectTransform>(page, "Scroll View/Viewport/Content");
        BindButton(page, "Panel_safearea/Button_back", Sound(SYS.Cancel, OnVaultButtonBack));
        vault.input_field = BindInputField(page, "Image_search/InputField", CanvasVault.WORD_LIMIT, Sound(SYS.OK, UpdateVaultInputField));
        BindButton(page, "Image_search/Button_search", Sound(SYS.OK, () =>
        {
            RemoveVaultList();
            CreateVaultList();
        }));
    }
}
