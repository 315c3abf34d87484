using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>Every control of the binding tables is found at its path, stored where it belongs and bound.</summary>
public class BindingTests
{
    private const string Back = "Panel_safearea/Image_back";
    private const string Options = Back + "/Layout Group(0)";
    private const string Issue = Back + "/Layout Group(2)";
    private const string Interlock = Back + "/Layout Group(3)";
    private const string Success = Back + "/Layout Group(4)";

    private static IEnumerable<(string Group, string Path, Func<AppManager, object?> Member)> StoredMembers() =>
    [
        ("Canvas_top", "Button_start", a => a.top.button_start),
        ("Canvas_home", "Image_exhibition/Image_background", a => a.home.image_background),
        ("Canvas_home", "Image_exhibition/Image_ornament", a => a.home.image_ornament),
        ("Canvas_home", "Image_exhibition/Image_assets", a => a.home.image_assets),
        ("Canvas_home", "Image_exhibition/Image_frame_top", a => a.home.image_frame_top),
        ("Canvas_home", "Image_exhibition/Image_frame_bottom", a => a.home.image_frame_bottom),
        ("Canvas_home", "Panel_safearea/Image_username/TMP_username", a => a.home.username),
        ("Canvas_home", "Panel_safearea/Text_ver", a => a.home.version),
        ("Canvas_catalog", "Scroll View/Viewport/Content", a => a.catalog.content),
        ("Canvas_info", "Layout Group/Scroll View", a => a.info.scrollrect),
        ("Canvas_info", "Layout Group/Image_frame/Toggle_my_exhibition", a => a.info.toggle_my_exhibition),
        ("Canvas_info", "Panel_safearea/Button_note", a => a.info.button_note),
        ("Canvas_info", "Button_product", a => a.info.button_product),
        ("Canvas_note", "Scroll View/Viewport/Content", a => a.note.content),
        ("Canvas_vault", "Scroll View/Viewport/Content", a => a.vault.content),
        ("Canvas_vault", "Image_search/InputField", a => a.vault.input_field),
        ("Canvas_terms", Back + "/WebView_area", a => a.terms.viewport),
        ("Canvas_profile", Back + "/Layout Group/InputField_username", a => a.profile.input_username),
        ("Canvas_profile", Back + "/Button_enter", a => a.profile.button_enter),
        ("Canvas_profile", Back + "/Button_close", a => a.profile.button_close),
        ("Canvas_setting", Options, a => a.setting.root_top),
        ("Canvas_setting", Issue, a => a.setting.root_issue),
        ("Canvas_setting", Interlock, a => a.setting.root_interlock),
        ("Canvas_setting", Success, a => a.setting.root_success),
        ("Canvas_setting", Back + "/Button_close", a => a.setting.button_close),
        ("Canvas_setting", Options + "/Volume_se/Toggle_mute", a => a.setting.se_mute),
        ("Canvas_setting", Options + "/Volume_se/Slider_volume", a => a.setting.se_volume),
        ("Canvas_setting", Options + "/Volume_voice/Toggle_mute", a => a.setting.voice_mute),
        ("Canvas_setting", Options + "/Volume_voice/Slider_volume", a => a.setting.voice_volume),
        ("Canvas_setting", Options + "/Language/Dropdown", a => a.setting.language),
        ("Canvas_setting", Issue + "/InputField_id", a => a.setting.issue_input_id),
        ("Canvas_setting", Issue + "/InputField_pw", a => a.setting.issue_input_pw),
        ("Canvas_setting", Interlock + "/InputField_id", a => a.setting.interlock_input_id),
        ("Canvas_setting", Interlock + "/InputField_pw", a => a.setting.interlock_input_pw),
        ("Canvas_setting", Interlock + "/Button_enter", a => a.setting.interlock_button_enter),
        ("Canvas_setting", Interlock + "/Button_issue", a => a.setting.linkage_button_issue),
        ("Canvas_setting", Interlock + "/TMP_error", a => a.setting.interlock_error),
        ("Canvas_news", Back + "/WebView_area", a => a.news.viewport),
        ("Canvas_news", Back + "/TMP_cat0/Image", a => a.news.image_all),
        ("Canvas_news", Back + "/TMP_cat1/Image", a => a.news.image_information),
        ("Canvas_news", Back + "/TMP_cat2/Image", a => a.news.image_exhibition),
        ("Canvas_news", Back + "/TMP_cat3/Image", a => a.news.image_maintenance),
        ("Canvas_diary", Back + "/TMP_label", a => a.diary.label),
        ("Canvas_diary", Back + "/InputField_date", a => a.diary.input_date),
        ("Canvas_diary", Back + "/InputField_title", a => a.diary.input_title),
        ("Canvas_diary", Back + "/InputField_body", a => a.diary.input_body),
        ("Canvas_diary", Back + "/Button_image1", a => a.diary.album[0].button_image),
        ("Canvas_diary", Back + "/Button_image2", a => a.diary.album[1].button_image),
        ("Canvas_diary", Back + "/Button_delete1", a => a.diary.album[0].button_delete),
        ("Canvas_diary", Back + "/Button_delete2", a => a.diary.album[1].button_delete),
        ("Canvas_diary", Back + "/Button_save", a => a.diary.button_save),
        ("Canvas_viewer", "Image", a => a.viewer.image_root),
        ("Canvas_viewer", "Video", a => a.viewer.video_root),
        ("Canvas_dialog", "Image_back/TMP_title", a => a.dialog.title),
        ("Canvas_dialog", "Image_back/TMP_body", a => a.dialog.body),
        ("Canvas_dialog", "Image_back/Button_ok", a => a.dialog.button_ok),
        ("Canvas_dialog", "Image_back/Button_cancel", a => a.dialog.button_cancel),
        ("Canvas_dialog", "Image_back/Button_close", a => a.dialog.button_close),
        ("Canvas_webview", Back + "/WebView_area", a => a.webview.override_area),
    ];

    // Buttons bound by click; press means the button also gets the press behaviour.
    private static IEnumerable<(string Group, string Path, bool Press)> ClickedButtons() =>
    [
        ("Canvas_top", "Button_start", true),
        ("Canvas_top", "Panel_safearea/Button_setting", true),
        ("Canvas_home", "Panel_safearea/Button_setting", true),
        ("Canvas_home", "Panel_safearea/Button_news", true),
        ("Canvas_home", "Panel_safearea/Button_select", true),
        ("Canvas_home", "Panel_safearea/Button_vault", true),
        ("Canvas_home", "Panel_safearea/Button_note", true),
        ("Canvas_catalog", "Panel_safearea/Button_back", true),
        ("Canvas_info", "Panel_safearea/Button_back", true),
        ("Canvas_info", "Panel_safearea/Button_note", true),
        ("Canvas_info", "Button_product", true),
        ("Canvas_note", "Panel_safearea/Button_back", true),
        ("Canvas_vault", "Panel_safearea/Button_back", true),
        ("Canvas_vault", "Image_search/Button_search", true),
        ("Canvas_terms", Back + "/Button_close", true),
        ("Canvas_profile", Back + "/Button_enter", true),
        ("Canvas_profile", Back + "/Button_close", true),
        ("Canvas_setting", Back + "/Button_close", true),
        ("Canvas_setting", Options + "/TMP_support", false),
        ("Canvas_setting", Options + "/TMP_linkage", false),
        ("Canvas_setting", Options + "/TMP_terms", false),
        ("Canvas_setting", Options + "/TMP_privacypolicy", false),
        ("Canvas_setting", Options + "/TMP_law", false),
        ("Canvas_setting", Options + "/TMP_license", false),
        ("Canvas_setting", Options + "/TMP_tutorial", false),
        ("Canvas_setting", Issue + "/Button_copy", true),
        ("Canvas_setting", Interlock + "/Button_enter", true),
        ("Canvas_setting", Interlock + "/Button_issue", true),
        ("Canvas_setting", Success + "/Button_back", true),
        ("Canvas_news", Back + "/Button_close", true),
        ("Canvas_news", Back + "/TMP_cat0", false),
        ("Canvas_news", Back + "/TMP_cat1", false),
        ("Canvas_news", Back + "/TMP_cat2", false),
        ("Canvas_news", Back + "/TMP_cat3", false),
        ("Canvas_diary", Back + "/Button_image1", true),
        ("Canvas_diary", Back + "/Button_image2", true),
        ("Canvas_diary", Back + "/Button_delete1", true),
        ("Canvas_diary", Back + "/Button_delete2", true),
        ("Canvas_diary", Back + "/Button_save", true),
        ("Canvas_diary", Back + "/Button_close", true),
        ("Canvas_viewer", "Image", false),
        ("Canvas_viewer", "Video", false),
        ("Canvas_dialog", "Image_back/Button_ok", true),
        ("Canvas_dialog", "Image_back/Button_cancel", true),
        ("Canvas_dialog", "Image_back/Button_close", true),
        ("Canvas_webview", Back + "/Button_close", true),
    ];

    [Fact]
    public void Every_stored_member_is_the_control_at_its_path()
    {
        using var app = new BootedApp();
        var wrong = new List<string>();
        foreach (var (group, path, member) in StoredMembers())
        {
            var expected = app.Group(group).Find(path);
            var stored = member(app.App) switch
            {
                Component c => c.GameObject,
                GameObject o => o,
                _ => null,
            };
            if (expected == null) wrong.Add($"{group}/{path}: missing from the layout (nearest {app.Group(group).Transform.NearestExisting(path)})");
            else if (stored != expected) wrong.Add($"{group}/{path}: stored {stored?.Path ?? "nothing"}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_button_of_the_tables_is_bound_and_pressable_buttons_get_the_press_behaviour()
    {
        using var app = new BootedApp();
        var wrong = new List<string>();
        foreach (var (group, path, press) in ClickedButtons())
        {
            var button = app.Group(group).Find(path)?.GetComponent<Button>();
            if (button == null) { wrong.Add($"{group}/{path}: no button"); continue; }
            if (button.OnClick.Count != 1) wrong.Add($"{group}/{path}: {button.OnClick.Count} click listeners");
            if ((button.GetComponent<UIButtonBehaviour>() != null) != press) wrong.Add($"{group}/{path}: press behaviour {(press ? "missing" : "unexpected")}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Value_controls_are_bound_with_their_limits()
    {
        using var app = new BootedApp();
        var a = app.App;

        Assert.Equal(CanvasVault.WORD_LIMIT, a.vault.input_field!.CharacterLimit);
        Assert.Equal(CanvasProfile.WORD_LIMIT, a.profile.input_username!.CharacterLimit);
        Assert.Equal(CanvasSetting.WORD_LIMIT, a.setting.interlock_input_id!.CharacterLimit);
        Assert.Equal(CanvasSetting.WORD_LIMIT, a.setting.interlock_input_pw!.CharacterLimit);
        Assert.Equal(CanvasDiary.TITLE_LIMIT, a.diary.input_title!.CharacterLimit);
        Assert.Equal(CanvasDiary.BODY_LIMIT, a.diary.input_body!.CharacterLimit);
        foreach (var field in new[] { a.vault.input_field, a.profile.input_username, a.setting.interlock_input_id, a.setting.interlock_input_pw, a.diary.input_title, a.diary.input_body })
            Assert.Equal(1, field.OnEndEdit.Count);
        Assert.False(a.diary.input_date!.Interactable, "the date field only shows the note's date");

        foreach (var toggle in new[] { a.info.toggle_my_exhibition!, a.setting.se_mute!, a.setting.voice_mute! })
            Assert.Equal(1, toggle.OnValueChanged.Count);
        Assert.Equal(1, app.Below("Canvas_terms", Back + "/Toggle_agree").GetComponent<Toggle>()!.OnValueChanged.Count);
        foreach (var slider in new[] { a.setting.se_volume!, a.setting.voice_volume! })
        {
            Assert.Equal(1, slider.OnValueChanged.Count);
            Assert.Equal(1, slider.GetComponent<EventTrigger>()!.EntryCount);
        }

        Assert.Equal(["日本語"], a.setting.language!.Options);
        Assert.Equal(1, a.setting.language.OnValueChanged.Count);
        Assert.Equal(1, a.home.username!.GetComponent<EventTrigger>()!.EntryCount);
        Assert.Equal(1, a.home.image_assets!.GetComponent<EventTrigger>()!.EntryCount);
    }
}
