/*
 * Compares the fixed texts on the pages with the locale table. One table reaches texts by group
 * and path, the other through members of the pages, and Mismatches walks both and returns a line
 * for each difference. The first test runs it right after start-up, the second after overwriting
 * the texts and setting the locale again.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>The fixed texts of the pages come from the locale table, at start-up and again after a language change.</summary>
public class CanvasLocaleTests
{
    private const string Back = "Panel_safearea/Image_back";
    /// <summary>
    /// Ends before the panel's number, which each row adds: with "(0)" it becomes
    /// "Panel_safearea/Image_back/Layout Group(0)".
    /// </summary>
    private const string Setting = Back + "/Layout Group";
    /// <summary>
    /// The sprite tag is part of the text's value, so rows for headings with an icon must expect it
    /// in front of the locale text.
    /// </summary>
    private const string Icon = "<sprite=0>";

    /// <summary>
    /// The expected text is a function, so it is read from the locale when the row is compared. The
    /// date field's placeholder is expected to be empty, unlike those of the title and the body.
    /// </summary>
    private static IEnumerable<(string Group, string Path, Func<string?> Text)> Rows() =>
    [
        ("Canvas_vault", "Image_search/InputField/Text Area/Placeholder", () => i18n.VaultSearchKeyword),
        ("Canvas_diary", Back + "/TMP_date", () => Icon + i18n.NoteDate),
        ("Canvas_diary", Back + "/TMP_title", () => Icon + i18n.NoteTitle),
        ("Canvas_diary", Back + "/InputField_date/Text Area/Placeholder", () => ""),
        ("Canvas_diary", Back + "/InputField_title/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_diary", Back + "/InputField_body/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_setting", Setting + "(0)/TMP_label_option", () => i18n.SettingLabelOption),
        ("Canvas_setting", Setting + "(0)/Volume_se/TMP_label", () => i18n.SettingAudioSE),
        ("Canvas_setting", Setting + "(0)/Volume_voice/TMP_label", () => i18n.SettingAudioVoice),
        ("Canvas_setting", Setting + "(0)/Language/TMP_label", () => i18n.SettingLanguage),
        ("Canvas_setting", Setting + "(0)/TMP_label_support", () => i18n.SettingLabelSupport),
        ("Canvas_setting", Setting + "(0)/TMP_support", () => i18n.Support),
        ("Canvas_setting", Setting + "(0)/TMP_linkage", () => i18n.Migration),
        ("Canvas_setting", Setting + "(0)/TMP_label_about", () => i18n.SettingLabelAbout),
        ("Canvas_setting", Setting + "(0)/TMP_terms", () => i18n.Terms),
        ("Canvas_setting", Setting + "(0)/TMP_privacypolicy", () => i18n.Privacypolicy),
        ("Canvas_setting", Setting + "(0)/TMP_law", () => i18n.ActOnSpecifiedCommercialTransactions),
        ("Canvas_setting", Setting + "(0)/TMP_license", () => i18n.License),
        ("Canvas_setting", Setting + "(0)/TMP_tutorial", () => i18n.Tutorial),
        ("Canvas_setting", Setting + "(2)/TMP_title", () => Icon + i18n.LinkageCopyTitle),
        ("Canvas_setting", Setting + "(2)/TMP_desc", () => i18n.LinkageCopyDesc),
        ("Canvas_setting", Setting + "(2)/TMP_id", () => i18n.ID),
        ("Canvas_setting", Setting + "(2)/TMP_pw", () => i18n.Password),
        ("Canvas_setting", Setting + "(2)/InputField_id/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_setting", Setting + "(2)/InputField_pw/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_setting", Setting + "(3)/TMP_title", () => Icon + i18n.LinkageEnterTitle),
        ("Canvas_setting", Setting + "(3)/TMP_desc", () => i18n.LinkageEnterDesc),
        ("Canvas_setting", Setting + "(3)/TMP_id", () => i18n.ID),
        ("Canvas_setting", Setting + "(3)/TMP_pw", () => i18n.Password),
        ("Canvas_setting", Setting + "(3)/TMP_error", () => i18n.LinkageError),
        ("Canvas_setting", Setting + "(3)/InputField_id/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_setting", Setting + "(3)/InputField_pw/Text Area/Placeholder", () => i18n.Placeholder),
        ("Canvas_setting", Setting + "(4)/TMP_title", () => i18n.LinkageComplete),
    ];

    // The pages that declare their texts.
    private static IEnumerable<(string Name, Func<AppManager, Text?> Text, Func<string?> Expected)> DeclaredRows() =>
    [
        ("top version", a => a.top.version, () => i18n.Version + " " + Platform.Version),
        ("home version", a => a.home.version, () => i18n.Version + " " + Platform.Version),
        ("home nickname", a => a.home.username, () => AppManager.UserDataManager!.UserName is { Length: > 0 } name ? i18n.ProfilePrefix + Text.Escape(name) + i18n.ProfileSuffix : "ようこそ"),
        ("terms agreement", a => a.terms.label_agree, () => i18n.Agree),
        ("profile title", a => a.profile.title, () => i18n.ProfileTitle),
        ("profile description", a => a.profile.desc, () => i18n.ProfileDesc),
        ("profile note", a => a.profile.note, () => i18n.ProfileNote),
        ("profile placeholder", a => a.profile.placeholder, () => i18n.ProfilePlaceholder),
        ("news all", a => a.news.label_all, () => i18n.NewsAll),
        ("news information", a => a.news.label_information, () => i18n.NewsInformation),
        ("news exhibition", a => a.news.label_exhibition, () => i18n.NewsExhibition),
        ("news maintenance", a => a.news.label_maintenance, () => i18n.NewsMaintenance),
    ];

    /// <summary>
    /// Returns an empty list when all is well. It gathers differences instead of stopping at the
    /// first, so one failure shows each wrong text with its expected value.
    /// </summary>
    private static List<string> Mismatches(BootedApp app)
    {
        var wrong = new List<string>();
        foreach (var (name, of, expected) in DeclaredRows())
        {
            var text = of(app.App);
            // A null from the locale counts as an empty text, so such a row passes only if the
            // page shows nothing.
            if (text == null) wrong.Add($"{name}: no text");
            else if (text.Value != (expected() ?? "")) wrong.Add($"{name}: \"{text.Value}\", expected \"{expected()}\"");
        }
        foreach (var (group, path, expected) in Rows())
        {
            // A wrong path and an object without a Text both give null; the message then names the
            // nearest object that exists, which helps to find a renamed node.
            var text = app.Group(group).Find(path)?.GetComponent<Text>();
            if (text == null) wrong.Add($"{group}/{path}: no text (nearest {app.Group(group).Transform.NearestExisting(path)})");
            else if (text.Value != (expected() ?? "")) wrong.Add($"{group}/{path}: \"{text.Value}\", expected \"{expected()}\"");
        }
        return wrong;
    }

    [Fact]
    public void Start_up_sets_every_text_of_the_tables()
    {
        using var app = new BootedApp();
        // No frame has been run yet, so the texts must be in place as soon as the start returns.
        Assert.Empty(Mismatches(app));
    }

    [Fact]
    public void After_a_language_change_every_text_is_set_again_with_the_current_nickname()
    {
        using var app = new BootedApp();
        // Runs one frame first, so that what the first frame does is over before the texts are
        // overwritten.
        app.Host.Step();
        // The locale set below is the one already in use, so untouched texts would match without
        // being set again. Overwriting them makes a text that is passed over show up as "stale".
        // Missing ones are skipped here because Mismatches reports them.
        foreach (var (group, path, _) in Rows())
            if (app.Group(group).Find(path)?.GetComponent<Text>() is { } text) text.Value = "stale";
        foreach (var (_, of, _) in DeclaredRows())
            if (of(app.App) is { } text) text.Value = "stale";
        // Changed after start-up, so the greeting is right only if the refill reads the name as it
        // is now.
        AppManager.UserDataManager!.SetUserName("影見");

        // The locale is set before the pages are filled, because InitCanvasLocale takes its texts
        // from the table in force.
        i18n.SetLocale(i18n.Locale.JA);
        app.App.InitCanvasLocale();

        Assert.Empty(Mismatches(app));
        // The greeting is spelled out here because the table's row derives its expectation from
        // the stored name: if the name had not been stored, page and row would agree on the
        // greeting for no name and the check above would pass.
        Assert.Equal(i18n.ProfilePrefix + Text.Escape("影見") + i18n.ProfileSuffix, app.App.home.username!.Value);
    }
}
