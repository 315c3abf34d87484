/*
 * Builds the theory data that pairs layouts and object paths with the component expected there.
 * Rows fills one table through a local Add function: pages that declare their members are read
 * through Page.Declared, and the remaining paths are written out by hand. Paths are relative to
 * the layout's root, and an empty path means the root itself. A handwritten path has to be changed
 * here when the layout and the code using it change, while declared members follow their page
 * class.
 */
namespace KagemiApp.Tests.Layouts;

/// <summary>
/// Every object the app controller, the indicator and the tutorial reach by path, with the component it
/// must carry: the page bindings, the fixed texts set from the locale table, and the inner paths of the
/// list templates. Layout names are resource paths below the content folder.
/// </summary>
internal static class LayoutPathTable
{
    /// <summary>
    /// Each row holds the layout, the path and the component's type name, in that order.
    /// </summary>
    public static TheoryData<string, string, string> Rows()
    {
        var rows = new TheoryData<string, string, string>();
        // Adds one row per path. The component comes before the paths here so that the paths can
        // be a variable list; in the row it comes last.
        void Add(string layout, string kind, params string[] paths)
        {
            foreach (var p in paths) rows.Add(layout, p, kind);
        }
        // The layout names are constants because several groups of rows below use the same ones.
        const string top = "UI/Pages/Canvas_top", home = "UI/Pages/Canvas_home", catalog = "UI/Pages/Canvas_catalog",
            info = "UI/Pages/Canvas_info", note = "UI/Pages/Canvas_note", vault = "UI/Pages/Canvas_vault",
            terms = "UI/Pages/Canvas_terms", profile = "UI/Pages/Canvas_profile", setting = "UI/Pages/Canvas_setting",
            news = "UI/Pages/Canvas_news", diary = "UI/Pages/Canvas_diary", viewer = "UI/Pages/Canvas_viewer",
            dialog = "UI/Pages/Canvas_dialog", webview = "UI/Pages/Canvas_webview";

        // Each page needs a CanvasGroup on its root, including the vault, which is missing from
        // the declared pages below.
        foreach (var page in new[] { top, home, catalog, info, note, vault, terms, profile, setting, news, diary, viewer, dialog, webview })
            Add(page, "CanvasGroup", "");

        // The pages that declare their members carry their paths themselves.
        foreach (var (layout, page) in new[] { (top, typeof(CanvasTop)), (home, typeof(CanvasHome)), (terms, typeof(CanvasTerms)),
            (profile, typeof(CanvasProfile)), (news, typeof(CanvasNews)), (viewer, typeof(CanvasViewer)), (dialog, typeof(CanvasDialog)),
            (webview, typeof(CanvasWebView)), (note, typeof(CanvasNote)), (diary, typeof(CanvasDiary)),
            (catalog, typeof(CanvasCatalog)), (info, typeof(CanvasInfo)), (setting, typeof(CanvasSetting)) })
            foreach (var (field, path) in Page.Declared(page))
                // A member that is a whole object (a panel) is there when its rectangle is.
                Add(layout, field.FieldType == typeof(Kagemi.Engine.GameObject) ? "RectTransform" : field.FieldType.Name, path);

        // The card root's inner paths, which the catalog's cards share.
        Add(info, "Image", CanvasInfo.CardRoot + "/" + CatalogCard.Thumbnail);
        // The card sits inside the info page, so its inner names get the CardRoot prefix. The
        // names come from CatalogCard, so a renamed part changes these rows and the template's
        // rows together.
        Add(info, "Text", CanvasInfo.CardRoot + "/" + CatalogCard.Label, CanvasInfo.CardRoot + "/" + CatalogCard.Kana,
            CanvasInfo.CardRoot + "/" + CatalogCard.DetailText);

        // Added by hand beside the members that CanvasNote declares.
        Add(note, "ScrollRect", "Scroll View");
        // Holds only the vault; a further list page named here would get the same three rows.
        foreach (var list in new[] { vault })
        {
            Add(list, "RectTransform", "Scroll View/Viewport/Content");
            Add(list, "ScrollRect", "Scroll View");
            Add(list, "Button", "Panel_safearea/Button_back");
        }
        // The vault's search field is listed piece by piece, since no page type supplies the
        // vault's paths.
        Add(vault, "InputField", "Image_search/InputField");
        // The placeholder and the typed text are two separate Text objects inside the input field.
        Add(vault, "Text", "Image_search/InputField/Text Area/Placeholder", "Image_search/InputField/Text Area/Text");
        Add(vault, "Button", "Image_search/Button_search");

        // The settings page's fixed texts, which no control holds.
        const string panel = "Panel_safearea/Image_back/Layout Group";
        // The constant stops before the group's number, so "(0)" completes it to
        // "Panel_safearea/Image_back/Layout Group(0)", and the other groups below add their own
        // number.
        Add(setting, "Text", panel + "(0)/TMP_label_option", panel + "(0)/Volume_se/TMP_label", panel + "(0)/Volume_voice/TMP_label",
            panel + "(0)/Language/TMP_label", panel + "(0)/TMP_label_support", panel + "(0)/TMP_label_about");
        // Seven entries directly inside group (0), one Text row for each.
        foreach (var entry in new[] { "TMP_support", "TMP_linkage", "TMP_terms", "TMP_privacypolicy", "TMP_law", "TMP_license", "TMP_tutorial" })
            Add(setting, "Text", panel + "(0)/" + entry);
        // Groups (2) and (3) share the same inner structure of eight texts, so the loop yields
        // sixteen rows. A text added to only one of the two groups does not belong in this loop.
        foreach (var linkage in new[] { "(2)", "(3)" })
            Add(setting, "Text", panel + linkage + "/TMP_title", panel + linkage + "/TMP_desc", panel + linkage + "/TMP_id", panel + linkage + "/TMP_pw",
                panel + linkage + "/InputField_id/Text Area/Placeholder", panel + linkage + "/InputField_pw/Text Area/Placeholder",
                panel + linkage + "/InputField_id/Text Area/Text", panel + linkage + "/InputField_pw/Text Area/Text");
        // Only the title of group (4) is listed, outside the loop because the group does not share
        // the eight texts.
        Add(setting, "Text", panel + "(4)/TMP_title");

        // The template is itself the card, so its parts have no CardRoot prefix. Unlike the card
        // on the info page, it is not required to have the detail text.
        Add(CanvasCatalog.CardTemplate, "Button", "");
        Add(CanvasCatalog.CardTemplate, "Image", CatalogCard.Thumbnail);
        Add(CanvasCatalog.CardTemplate, "Text", CatalogCard.Label, CatalogCard.Kana);
        Add("UI/Button_Note", "Button", "");
        Add("UI/Button_Note", "Text", "Image_frame/TMP_label", "Image_frame/TMP_date", "Image_frame/TMP_title");
        // The entry for an empty list needs nothing but a button on its root.
        Add("UI/Button_Note_Empty", "Button", "");
        Add("UI/Image_Note_Detail", "ScrollRect", "Content/Scroll View");
        Add("UI/Image_Note_Detail", "Text", "Content/Scroll View/Viewport/Content/TMP_text");
        Add("UI/Image_Note_Detail", "Image", "Content/Scroll View/Viewport/Content/Image1", "Content/Scroll View/Viewport/Content/Image2");
        // Image1 and Image2 were listed as Image just above and appear again as Button, so each of
        // these objects must carry both components.
        Add("UI/Image_Note_Detail", "Button", "Content/Scroll View/Viewport/Content/Image1", "Content/Scroll View/Viewport/Content/Image2",
            "Button_edit", "Button_delete");
        Add("UI/Button_Vault", "Button", "");
        Add("UI/Button_Vault", "Image", "Image_frame/Image_thumbnail");
        Add("UI/Button_Vault", "Text", "Image_frame/TMP_label");
        // As with the notes, the empty entry is only required to be a button.
        Add("UI/Button_Vault_Empty", "Button", "");
        // Here TMP_text is only required to be a rectangle; the Text sits deeper, on the Content
        // object of the scroll view inside it.
        Add("UI/Image_Vault_Detail", "RectTransform", "Content/TMP_text");
        Add("UI/Image_Vault_Detail", "ScrollRect", "Content/TMP_text/Scroll View");
        Add("UI/Image_Vault_Detail", "Text", "Content/TMP_text/Scroll View/Viewport/Content");
        Add("UI/Image_Vault_Detail", "Image", "Content/Image", "Content/Video");
        // The picture and the video must both be pressable as well as drawn, hence a second row
        // for each.
        Add("UI/Image_Vault_Detail", "Button", "Content/Image", "Content/Video");

        const string indicator = "UI/Parts/Canvas_indicator";
        // The root has to carry two components at once, the Canvas and the Indicator.
        Add(indicator, "Canvas", "");
        Add(indicator, "Indicator", "");
        // Loading and Progress are whole panels, so their rectangles are enough to prove that they
        // exist.
        Add(indicator, "RectTransform", "Loading", "Progress");
        // The bar must be an Image at exactly this path; the two texts of the same panel lie
        // directly under Progress, not under DL.
        Add(indicator, "Image", "Progress/DL/image_bar");
        Add(indicator, "Text", "Progress/TMP_size", "Progress/TMP_label");

        const string tutorial = "UI/Pages/Canvas_tutorial";
        // The tutorial is not in the page list at the top, so its CanvasGroup needs a row of its
        // own.
        Add(tutorial, "CanvasGroup", "");
        Add(tutorial, "Image", "Image_back");
        // The three buttons are children of the back image, so moving them out of it in the layout
        // would break these paths.
        Add(tutorial, "Button", "Image_back/Button_close", "Image_back/Button_next", "Image_back/Button_back");
        return rows;
    }
}
