using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>The user's choices: text locale, terms agreement and sound settings.</summary>
public sealed class SaveDataManager : JsonFileManager<SaveDataManager>
{
    [Persisted] private i18n.Locale locale = i18n.Locale.JA;
    [Persisted] private bool hasAgreed;
    [Persisted] private AudioManager.Settings audioSettings = new();

    private SaveDataManager() { }

    protected override string Dir => "save";
    protected override string File => "savedata";
    protected override bool NoBackupFlag => false;
    protected override bool Encrypt => true;
    protected override string? SecretKey => AppSettings.Current.SaveDataSecret;

    public i18n.Locale Locale => locale;
    public bool HasAgreed => hasAgreed;

    /// <summary>The sound settings record; callers change it in place and save the store themselves.</summary>
    public AudioManager.Settings AuduioSettings => audioSettings;

    /// <summary>Stores and saves a different locale; the current one is ignored.</summary>
    public void SetLocale(i18n.Locale locale)
    {
        if (locale == this.locale) return;
        this.locale = locale;
        Save();
    }

    /// <summary>Stores and saves a changed agreement; the current value is ignored.</summary>
    public void SetAgree(bool hasAgreed)
    {
        if (hasAgreed == this.hasAgreed) return;
        this.hasAgreed = hasAgreed;
        Save();
    }
}
