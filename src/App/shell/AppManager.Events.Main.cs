/*
 * Connects the controls of the catalog, sword detail and note list pages to their handlers. Each
 * method looks its controls up by path under its page and stores those needed later in the page's
 * own object. Most handlers run behind an interface sound.
 */
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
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
            // While this flag is set, a change of the toggle ends here, before the sound and the
            // handler, so code can set the toggle without acting as the user.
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
}
