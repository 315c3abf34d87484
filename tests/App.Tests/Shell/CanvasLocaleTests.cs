using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>The fixed texts of the pages come from the locale table, at start-up and again after a language change.</summary>
public class CanvasLocaleTests
{
    private const string Back = "Panel_safearea/Image_back";
    private const string Profile = Back + "/Layout Group";
    private const string Setting = Back + "/Layout Group";
    private const string Icon = "<sprite=0>";

    private static IEnumerable<(string Group, string Path, Func<string?> Text)> Rows() =>
    [
        ("Canvas_top", "Panel_safearea/Text_ver", () => i18n.Version + " " + Platform.Version),
        ("Canvas_home", "Panel_safearea/Text_ver", () => i18n.Version + " " + Platform.Version),
        ("Canvas_home", "Panel_safearea/Image_username/TMP_username", () => i18n.ProfilePrefix + AppManager.UserDataManager!.UserName + i18n.ProfileSuffix),
        ("Canvas_vault", "Image_search/InputField/Text Area/Placeholder", () => i18n.VaultSearchKeyword),
        ("Canvas_terms", Back + "/Toggle_agree/TMP_label", () => i18n.Agree),
        ("Canvas_profile", Profile + "/TMP_title", () => i18n.ProfileTitle),
        ("Canvas_profile", Profile + "/TMP_desc", () => i18n.ProfileDesc),
        ("Canvas_profile", Profile + "/TMP_note", () => i18n.ProfileNote),
        ("Canvas_profile", Profile + "/InputField_username/Text Area/Placeholder", () => i18n.ProfilePlaceholder),
        ("Canvas_news", Back + "/TMP_cat0", () => i18n.NewsAll),
        ("Canvas_news", Back + "/TMP_cat1", () => i18n.NewsInformation),
        ("Canvas_news", Back + "/TMP_cat2", () => i18n.NewsExhibition),
        ("Canvas_news", Back + "/TMP_cat3", () => i18n.NewsMaintenance),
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

    private static List<string> Mismatches(BootedApp app)
    {
        var wrong = new List<string>();
        foreach (var (group, path, expected) in Rows())
        {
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
        Assert.Empty(Mismatches(app));
    }

    [Fact]
    public void After_a_language_change_every_text_is_set_again_with_the_current_nickname()
    {
        using var app = new BootedApp();
        app.Host.Step();
        foreach (var (group, path, _) in Rows())
            if (app.Group(group).Find(path)?.GetComponent<Text>() is { } text) text.Value = "stale";
        AppManager.UserDataManager!.SetUserName("影見");

        i18n.SetLocale(i18n.Locale.JA);
        app.App.InitCanvasLocale();

        Assert.Empty(Mismatches(app));
        Assert.Equal(i18n.ProfilePrefix + "影見" + i18n.ProfileSuffix, app.App.home.username!.Value);
        Assert.Same(app.Below("Canvas_home", "Panel_safearea/Image_username/TMP_username").GetComponent<Text>(), app.App.home.username);
    }
}
