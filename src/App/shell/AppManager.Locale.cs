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
        diary.Attach(this, canvas_diary);
        setting.Attach(this, canvas_setting);
        top.InitLocale();
        home.InitLocale();
        SetText(canvas_vault, "Image_search/InputField/Text Area/Placeholder", i18n.VaultSearchKeyword);
        terms.InitLocale();
        profile.InitLocale();
        news.InitLocale();

        diary.InitLocale();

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
