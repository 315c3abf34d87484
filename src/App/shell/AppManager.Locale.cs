using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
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
        setting.Attach(this, canvas_setting);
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

        setting.InitLocale();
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
