using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    private const string SETTING_PANEL = "Panel_safearea/Image_back/Layout Group";
    internal const string SPRITE_ICON = "<sprite=0>";

    /// <summary>
    /// Sets the fixed texts of every page from the current locale table. Runs at start-up and
    /// again after each language change.
    /// </summary>
    public void InitCanvasLocale()
    {
        top.Attach(this, canvas_top);
        home.Attach(this, canvas_home);
        terms.Attach(this, canvas_terms);
        profile.Attach(this, canvas_profile);
        news.Attach(this, canvas_news);
        top.InitLocale();
        home.InitLocale();
        SetText(canvas_vault, "Image_search/InputField/Text Area/Placeholder", i18n.VaultSearchKeyword);
        terms.InitLocale();
        profile.InitLocale();
        news.InitLocale();

        const string diaryPrefix = "Panel_safearea/Image_back";
        SetText(canvas_diary, diaryPrefix + "/TMP_date", SPRITE_ICON + i18n.NoteDate);
        SetText(canvas_diary, diaryPrefix + "/TMP_title", SPRITE_ICON + i18n.NoteTitle);
        SetText(canvas_diary, diaryPrefix + "/InputField_date/Text Area/Placeholder", "");
        SetText(canvas_diary, diaryPrefix + "/InputField_title/Text Area/Placeholder", i18n.Placeholder);
        SetText(canvas_diary, diaryPrefix + "/InputField_body/Text Area/Placeholder", i18n.Placeholder);

        InitSettingLocale();
    }

    private void InitSettingLocale()
    {
        void Set(string suffix, string? text) => SetText(canvas_setting, SETTING_PANEL + suffix, text);

        Set("(0)/TMP_label_option", i18n.SettingLabelOption);
        Set("(0)/Volume_se/TMP_label", i18n.SettingAudioSE);
        Set("(0)/Volume_voice/TMP_label", i18n.SettingAudioVoice);
        Set("(0)/Language/TMP_label", i18n.SettingLanguage);
        Set("(0)/TMP_label_support", i18n.SettingLabelSupport);
        Set("(0)/TMP_support", i18n.Support);
        Set("(0)/TMP_linkage", i18n.Migration);
        Set("(0)/TMP_label_about", i18n.SettingLabelAbout);
        Set("(0)/TMP_terms", i18n.Terms);
        Set("(0)/TMP_privacypolicy", i18n.Privacypolicy);
        Set("(0)/TMP_law", i18n.ActOnSpecifiedCommercialTransactions);
        Set("(0)/TMP_license", i18n.License);
        Set("(0)/TMP_tutorial", i18n.Tutorial);

        Set("(2)/TMP_title", SPRITE_ICON + i18n.LinkageCopyTitle);
        Set("(2)/TMP_desc", i18n.LinkageCopyDesc);
        Set("(2)/TMP_id", i18n.ID);
        Set("(2)/TMP_pw", i18n.Password);
        Set("(2)/InputField_id/Text Area/Placeholder", i18n.Placeholder);
        Set("(2)/InputField_pw/Text Area/Placeholder", i18n.Placeholder);

        Set("(3)/TMP_title", SPRITE_ICON + i18n.LinkageEnterTitle);
        Set("(3)/TMP_desc", i18n.LinkageEnterDesc);
        Set("(3)/TMP_id", i18n.ID);
        Set("(3)/TMP_pw", i18n.Password);
        Set("(3)/TMP_error", i18n.LinkageError);
        Set("(3)/InputField_id/Text Area/Placeholder", i18n.Placeholder);
        Set("(3)/InputField_pw/Text Area/Placeholder", i18n.Placeholder);

        Set("(4)/TMP_title", i18n.LinkageComplete);
    }

    /// <summary>The version line of the top and home pages.</summary>
    internal static string VersionText => i18n.Version + " " + Platform.Version;

    private Text? SetText(CanvasGroup? page, string path, string? value)
    {
        var text = Below<Text>(page?.GameObject, path);
        if (text != null) text.Value = value ?? "";
        return text;
    }
}
