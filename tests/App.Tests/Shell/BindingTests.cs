/*
 * Compares the booted app's controls with the layout and with the tables below. Tables of paths
 * and accessors name what to look at, and the tests resolve them against a fresh app, looking at
 * the stored object, the number of listeners and the press behaviour. The table-driven tests
 * gather their mismatches in a list and assert at the end that it is empty, so one run reports
 * them together. A new page or button has to be entered in the tables to be covered.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>Every control of the binding tables is found at its path, stored where it belongs and bound.</summary>
public class BindingTests
{
    private const string Back = "Panel_safearea/Image_back";

    /// <summary>
    /// The member is given as a function because the pages exist only once an app has been booted;
    /// the test applies it to that app's controller.
    /// </summary>
    private static IEnumerable<(string Group, string Path, Func<AppManager, object?> Member)> StoredMembers() =>
    [
        ("Canvas_vault", "Scroll View/Viewport/Content", a => a.vault.content),
        ("Canvas_vault", "Image_search/InputField", a => a.vault.input_field),
    ];

    // The pages that declare their members, with their groups.
    private static IEnumerable<(string Group, Func<AppManager, Page> Page)> DeclaringPages() =>
    [
        ("Canvas_top", a => a.top), ("Canvas_home", a => a.home), ("Canvas_terms", a => a.terms), ("Canvas_profile", a => a.profile),
        ("Canvas_news", a => a.news), ("Canvas_viewer", a => a.viewer), ("Canvas_dialog", a => a.dialog), ("Canvas_webview", a => a.webview),
        ("Canvas_note", a => a.note), ("Canvas_diary", a => a.diary),
        ("Canvas_catalog", a => a.catalog), ("Canvas_info", a => a.info),
        ("Canvas_setting", a => a.setting),
    ];

    // Their buttons bound by click; press means the button also gets the press behaviour.
    private static IEnumerable<(Func<AppManager, Button?> Button, bool Press)> DeclaredButtons() =>
    [
        (a => a.top.button_start, true), (a => a.top.button_setting, true),
        (a => a.home.button_setting, true), (a => a.home.button_news, true), (a => a.home.button_select, true),
        (a => a.home.button_vault, true), (a => a.home.button_note, true),
        (a => a.terms.button_close, true),
        (a => a.profile.button_enter, true), (a => a.profile.button_close, true),
        (a => a.news.button_close, true), (a => a.news.tab_all, false), (a => a.news.tab_information, false),
        (a => a.news.tab_exhibition, false), (a => a.news.tab_maintenance, false),
        (a => a.viewer.button_image, false), (a => a.viewer.button_video, false),
        (a => a.dialog.button_ok, true), (a => a.dialog.button_cancel, true), (a => a.dialog.button_close, true),
        (a => a.webview.button_close, true),
        (a => a.note.button_back, true),
        (a => a.diary.button_image1, true), (a => a.diary.button_image2, true), (a => a.diary.button_delete1, true),
        (a => a.diary.button_delete2, true), (a => a.diary.button_save, true), (a => a.diary.button_close, true),
        (a => a.setting.button_close, true), (a => a.setting.link_support, false), (a => a.setting.link_linkage, false),
        (a => a.setting.link_terms, false), (a => a.setting.link_privacypolicy, false), (a => a.setting.link_law, false),
        (a => a.setting.link_license, false), (a => a.setting.link_tutorial, false), (a => a.setting.issue_button_copy, true),
        (a => a.setting.interlock_button_enter, true), (a => a.setting.linkage_button_issue, true), (a => a.setting.success_button_back, true),
    ];

    // Buttons bound by click; press means the button also gets the press behaviour.
    private static IEnumerable<(string Group, string Path, bool Press)> ClickedButtons() =>
    [
        ("Canvas_catalog", "Panel_safearea/Button_back", true),
        ("Canvas_info", "Panel_safearea/Button_back", true),
        ("Canvas_info", "Panel_safearea/Button_note", true),
        ("Canvas_info", "Button_product", true),
        ("Canvas_vault", "Panel_safearea/Button_back", true),
        ("Canvas_vault", "Image_search/Button_search", true),
    ];

    [Fact]
    public void Every_stored_member_is_the_control_at_its_path()
    {
        using var app = new BootedApp();
        var wrong = new List<string>();
        foreach (var (group, path, member) in StoredMembers())
        {
            var expected = app.Group(group).Find(path);
            // Stored members may be components or plain objects, so both are reduced to the game
            // object before comparing.
            var stored = ObjectOf(member(app.App));
            // The missing path is tested first: if the layout lacks the object and the member is
            // null too, the two would compare equal and the fault would pass unseen.
            if (expected == null) wrong.Add($"{group}/{path}: missing from the layout (nearest {app.Group(group).Transform.NearestExisting(path)})");
            else if (stored != expected) wrong.Add($"{group}/{path}: stored {stored?.Path ?? "nothing"}");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// A component stands for the object it sits on. Null and other types give null, which the
    /// tests report as "nothing".
    /// </summary>
    private static GameObject? ObjectOf(object? member) => member switch
    {
        Component c => c.GameObject,
        GameObject o => o,
        _ => null,
    };

    [Fact]
    public void Every_declared_member_of_a_page_is_the_object_at_its_path()
    {
        using var app = new BootedApp();
        var wrong = new List<string>();
        foreach (var (group, of) in DeclaringPages())
        {
            var page = of(app.App);
            // The paths below are relative to this group, so a page tied to another group fails at
            // once instead of producing a list of misleading mismatches.
            Assert.Same(app.GroupOf(group), page.Group);
            // The fields and paths are read from the page's own type, so a member newly declared
            // on a listed page is checked without a change here.
            foreach (var (field, path) in Page.Declared(page.GetType()))
            {
                var expected = app.Group(group).Find(path);
                var stored = ObjectOf(field.GetValue(page));
                if (expected == null) wrong.Add($"{group}/{path}: missing from the layout (nearest {app.Group(group).Transform.NearestExisting(path)})");
                else if (stored != expected) wrong.Add($"{group}/{path} ({field.Name}): stored {stored?.Path ?? "nothing"}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_button_of_the_tables_is_bound_and_pressable_buttons_get_the_press_behaviour()
    {
        using var app = new BootedApp();
        var wrong = new List<string>();
        foreach (var (of, press) in DeclaredButtons())
        {
            var button = of(app.App);
            // Goes on to the next entry, since the checks below would fail on null and hide the
            // remaining results.
            if (button == null) { wrong.Add("a declared button is missing"); continue; }
            // Exactly one listener is required: with none the button does nothing, and with two a
            // single click would run its action twice.
            if (button.OnClick.Count != 1) wrong.Add($"{button.GameObject.Path}: {button.OnClick.Count} click listeners");
            // Compares presence with expectation, so both directions are caught. A news tab (press
            // false) that has the behaviour is "unexpected"; the start button (press true) without
            // it is "missing".
            if ((button.GetComponent<UIButtonBehaviour>() != null) != press) wrong.Add($"{button.GameObject.Path}: press behaviour {(press ? "missing" : "unexpected")}");
        }
        foreach (var (group, path, press) in ClickedButtons())
        {
            // A missing object and an object without a Button both end as null here and get the
            // same message.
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

        // The limits are compared with the pages' own constants, so changing a constant needs no
        // change here; only a field that does not follow its constant fails.
        Assert.Equal(CanvasVault.WORD_LIMIT, a.vault.input_field!.CharacterLimit);
        Assert.Equal(CanvasProfile.WORD_LIMIT, a.profile.input_username!.CharacterLimit);
        Assert.Equal(CanvasSetting.WORD_LIMIT, a.setting.interlock_input_id!.CharacterLimit);
        Assert.Equal(CanvasSetting.WORD_LIMIT, a.setting.interlock_input_pw!.CharacterLimit);
        Assert.Equal(CanvasDiary.TITLE_LIMIT, a.diary.input_title!.CharacterLimit);
        Assert.Equal(CanvasDiary.BODY_LIMIT, a.diary.input_body!.CharacterLimit);
        // The date field is left out of this list because it only displays a value; it is checked
        // for being locked instead.
        foreach (var field in new[] { a.vault.input_field, a.profile.input_username, a.setting.interlock_input_id, a.setting.interlock_input_pw, a.diary.input_title, a.diary.input_body })
            Assert.Equal(1, field.OnEndEdit.Count);
        Assert.False(a.diary.input_date!.Interactable, "the date field only shows the note's date");

        foreach (var toggle in new[] { a.info.toggle_my_exhibition!, a.setting.se_mute!, a.setting.voice_mute! })
            Assert.Equal(1, toggle.OnValueChanged.Count);
        Assert.Equal(1, a.terms.toggle_agree!.OnValueChanged.Count);
        // A slider needs two hooks, a listener for the changing value and one entry in its event
        // trigger, so both are counted. A slider without a trigger fails on the null.
        foreach (var slider in new[] { a.setting.se_volume!, a.setting.voice_volume! })
        {
            Assert.Equal(1, slider.OnValueChanged.Count);
            Assert.Equal(1, slider.GetComponent<EventTrigger>()!.EntryCount);
        }

        // The settings tests raise the picker's event with index 0 and rely on Japanese being that
        // entry.
        Assert.Equal(["日本語"], a.setting.language!.Options);
        Assert.Equal(1, a.setting.language.OnValueChanged.Count);
        // These two take their input through an event trigger and not through a click listener, so
        // the button tables do not cover them.
        Assert.Equal(1, a.home.username!.GetComponent<EventTrigger>()!.EntryCount);
        Assert.Equal(1, a.home.image_assets!.GetComponent<EventTrigger>()!.EntryCount);
    }
}
