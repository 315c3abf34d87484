using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    private void BindTop()
    {
        var page = canvas_top?.GameObject;
        top.button_start = BindButton(page, "Button_start", Sound(SYS.Title, OnTopButtonStart));
        BindButton(page, "Panel_safearea/Button_setting", Sound(SYS.OK, OnSettingOpen));
    }

    private void BindHome()
    {
        var page = canvas_home?.GameObject;
        home.image_background = Below<Image>(page, "Image_exhibition/Image_background");
        home.image_ornament = Below<Image>(page, "Image_exhibition/Image_ornament");
        home.image_assets = Below<Image>(page, "Image_exhibition/Image_assets");
        home.image_frame_top = Below<Image>(page, "Image_exhibition/Image_frame_top");
        home.image_frame_bottom = Below<Image>(page, "Image_exhibition/Image_frame_bottom");

        // Without a chosen sword the picture is not a way anywhere, so it stays silent.
        BindTap(home.image_assets, () =>
        {
            var id = userDataManager?.Exhibition.Id ?? 0;
            if (id <= 0) return;
            AudioPlayer.PlaySE(SYS.OK);
            OnHomeButtonSelect(id);
        });
        BindTap(home.username, Sound(SYS.OK, OnProfileOpen));

        BindButton(page, "Panel_safearea/Button_setting", Sound(SYS.OK, OnSettingOpen));
        BindButton(page, "Panel_safearea/Button_news", Sound(SYS.OK, () => OnNewsOpen(0)));
        BindButton(page, "Panel_safearea/Button_select", Sound(SYS.OK, () => OnHomeButtonSelect(-1)));
        BindButton(page, "Panel_safearea/Button_vault", Sound(SYS.OK, OnHomeButtonVault));
        BindButton(page, "Panel_safearea/Button_note", Sound(SYS.OK, OnHomeButtonNote));
    }

    private void BindCatalog()
    {
        var page = canvas_catalog?.GameObject;
        catalog.content = Below<RectTransform>(page, "Scroll View/Viewport/Content");
        BindButton(page, "Panel_safearea/Button_back", Sound(SYS.Cancel, OnCatalogButtonBack));
    }

    private void BindInfo()
    {
        var page = canvas_info?.GameObject;
        info.scrollrect = Below<ScrollRect>(page, "Layout Group/Scroll View");
        BindButton(page, "Panel_safearea/Button_back", Sound(SYS.Cancel, OnInfoButtonBack));
        info.toggle_my_exhibition = BindToggle(page, "Layout Group/Image_frame/Toggle_my_exhibition", value =>
        {
            if (info.ignoreToggleEvent) return;
            AudioPlayer.PlaySE(SYS.OK);
            OnInfoToggleMyExhibition(value);
        });
        info.button_note = BindButton(page, "Panel_safearea/Button_note", Sound(SYS.Cancel, () => ToNotePage(false)));
        // The start-viewing handler picks its own sound.
        info.button_product = BindButton(page, "Button_product", OnInfoButtonStart);
    }

    private void BindNote()
    {
        var page = canvas_note?.GameObject;
        note.content = Below<RectTransform>(page, "Scroll View/Viewport/Content");
        BindButton(page, "Panel_safearea/Button_back", Sound(SYS.Cancel, OnNoteButtonBack));
    }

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
