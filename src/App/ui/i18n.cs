using System.Text.Json;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The locale table: every text the app shows and the addresses of its web pages, for the
/// current locale. Each key has a read-only property that reads the current table when called.
/// </summary>
public static partial class i18n
{
    private static readonly JsonSerializerOptions readOptions = new() { IncludeFields = true };

    /// <summary>The current table; none before the first <see cref="SetLocale"/>.</summary>
    public static Table? Instance { get; private set; }

    /// <summary>Display names of the locales for the language picker, indexed by locale value.</summary>
    public static IReadOnlyList<string> Language { get; } = ["日本語"];

    /// <summary>The locale's short name, as asset addresses and the web view's language header carry it.</summary>
    public static string Path => GetLocale().ToString().ToLowerInvariant();

    public static Locale GetLocale() => Instance?.locale ?? Locale.JA;

    /// <summary>
    /// Loads the table of <paramref name="locale"/> and makes it current; the old table is dropped whole.
    /// A locale the app has no table for (a number from a newer or damaged store) gets the Japanese
    /// table, so the app still starts; the stored choice is left for the settings page to change.
    /// </summary>
    public static void SetLocale(Locale locale)
    {
        var table = Enum.IsDefined(locale) ? TryLoad(locale) : null;
        if (table == null)
        {
            locale = Locale.JA;
            table = TryLoad(locale) ?? throw new FileNotFoundException(
                $"The locale table '{Address(locale)}.json' is missing from the content folder {Resources.Root}; rebuild the app so that its content is copied.");
        }
        table.locale = locale;
        Instance = table;
    }

    internal static void ResetForTests() => Instance = null;

    private static string Address(Locale locale) => "i18n/" + locale.ToString().ToLowerInvariant() + "/locale";

    /// <summary>The table of a locale, or none when the app has no readable table for it.</summary>
    private static Table? TryLoad(Locale locale)
    {
        if (Resources.Load<TextAsset>(Address(locale)) is not { } asset) return null;
        try
        {
            return JsonSerializer.Deserialize<Table>(asset.Text, readOptions) ?? new Table();
        }
        // Only the Japanese table is the last resort; a broken one of another locale falls back to it.
        catch (JsonException) when (locale != Locale.JA)
        {
            return null;
        }
        catch (JsonException e)
        {
            throw new FormatException($"The locale table '{Address(locale)}.json' is not a JSON object of texts: {e.Message}", e);
        }
    }

    // The table's page addresses name the server inside the app at its usual port; it may have had to take another.
    public static string? TermsURL => Networking.EmbeddedServer.Rebase(Instance?.terms_url);
    public static string? PrivacypolicyURL => Networking.EmbeddedServer.Rebase(Instance?.privacypolicy_url);
    public static string? SpecifiedCommercialTransactionsActURL => Networking.EmbeddedServer.Rebase(Instance?.specified_commercial_transactions_act_url);
    public static string? LicenseURL => Networking.EmbeddedServer.Rebase(Instance?.license_url);
    public static string? SupportURL => Networking.EmbeddedServer.Rebase(Instance?.support_url);
    public static string? VersionError => Instance?.version_error;
    public static string? NetworkError => Instance?.network_error;
    public static string? ServerError => Instance?.server_error;
    public static string? SessionError => Instance?.server_session_error;
    public static string? MaintenanceError => Instance?.server_maintenance_error;
    public static string? OK => Instance?.ok;
    public static string? Cancel => Instance?.cancel;
    public static string? Title => Instance?.title;
    public static string? Store => Instance?.store;
    public static string? Agree => Instance?.agree;
    public static string? Caution => Instance?.caution;
    public static string? Confirm => Instance?.confirm;
    public static string? Loading => Instance?.loading;
    public static string? Download => Instance?.download;
    public static string? DateFormat => Instance?.date_format;
    public static string? Version => Instance?.version;
    public static string? SettingLabelOption => Instance?.setting_label_option;
    public static string? SettingAudioSE => Instance?.setting_audio_se;
    public static string? SettingAudioVoice => Instance?.setting_audio_voice;
    public static string? SettingLanguage => Instance?.setting_language;
    public static string? SettingLabelSupport => Instance?.settnig_label_support;
    public static string? Support => Instance?.support;
    public static string? Migration => Instance?.migration;
    public static string? SettingLabelAbout => Instance?.settnig_label_about;
    public static string? Terms => Instance?.terms;
    public static string? Privacypolicy => Instance?.privacypolicy;
    public static string? ActOnSpecifiedCommercialTransactions => Instance?.act_on_specified_commercial_transactions;
    public static string? License => Instance?.license;
    public static string? Tutorial => Instance?.tutorial;
    public static string? ID => Instance?.id;
    public static string? Password => Instance?.password;
    public static string? Placeholder => Instance?.placeholder;
    public static string? LinkageCopyTitle => Instance?.linkage_copy_title;
    public static string? LinkageCopyDesc => Instance?.linkage_copy_desc;
    public static string? LinkageEnterTitle => Instance?.linkage_enter_title;
    public static string? LinkageEnterDesc => Instance?.linkage_enter_desc;
    public static string? LinkageComplete => Instance?.linkage_complete;
    public static string? LinkageError => Instance?.linkage_error;
    public static string? Clipboard => Instance?.clipboard;
    public static string? LinkageWaitSeconds => Instance?.linkage_wait_seconds;
    public static string? LinkageWaitMinutes => Instance?.linkage_wait_minutes;
    public static string? ProfilePrefix => Instance?.profile_prefix;
    public static string? ProfileSuffix => Instance?.profile_suffix;
    public static string? ProfilePlaceholder => Instance?.profile_placeholder;
    public static string? ProfileTitle => Instance?.profile_title;
    public static string? ProfileDesc => Instance?.profile_desc;
    public static string? ProfileNote => Instance?.profile_note;
    public static string? CollectionLocation => Instance?.collection_location;
    public static string? SpecifiedLocation => Instance?.specified_location;
    public static string? Aage => Instance?.age;
    public static string? LegalAmount => Instance?.legal_amount;
    public static string? VisitInformation => Instance?.visit_information;
    public static string? ExhibitionInformation => Instance?.exhibition_information;
    public static string? Commentary => Instance?.commentary;
    public static string? NewsAll => Instance?.news_all;
    public static string? NewsInformation => Instance?.news_Information;
    public static string? NewsExhibition => Instance?.news_exhibition;
    public static string? NewsMaintenance => Instance?.news_maintenance;
    public static string? VaultSearchKeyword => Instance?.vault_search_keyword;
    public static string? FreeMode => Instance?.free_mode;
    public static string? NaviMode => Instance?.navi_mode;
    public static string? NoteDate => Instance?.note_date;
    public static string? NoteTitle => Instance?.note_title;
    public static string? NoteCancel => Instance?.note_cancel;
    public static string? NoteSave => Instance?.note_save;
    public static string? NoteSaveComplete => Instance?.note_save_complete;
    public static string? PhotoPickTitle => Instance?.photo_pick_title;
    public static string? PhotoFolderUp => Instance?.photo_folder_up;
    public static string? PhotoFolderEmpty => Instance?.photo_folder_empty;
    public static string? PhotoFolderRefused => Instance?.photo_folder_refused;
    public static string? PhotoRefused => Instance?.photo_refused;
    public static string? PhotoNotPicture => Instance?.photo_not_picture;
    public static string? PhotoTooLarge => Instance?.photo_too_large;
    public static string? PhotoDropHint => Instance?.photo_drop_hint;
    public static string? NoteDelete => Instance?.note_delete;
    public static string? NoteDeleteComplete => Instance?.note_delete_complete;
}
