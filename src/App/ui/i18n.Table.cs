/*
 * Holds the texts of one locale in public fields that System.Text.Json fills by name. TryLoad in
 * i18n deserializes the file with IncludeFields switched on, since the serializer skips public
 * fields by default. SetLocale then stamps locale with the locale really loaded, after any
 * fallback to Japanese, and publishes the object as Instance. Callers read the texts through the
 * static properties of i18n, which give null while no table is set or when a key is absent. A
 * value that is not a string, such as a number, fails the whole load with a JsonException rather
 * than leaving one field null.
 */
using System.Text.Json.Serialization;

namespace KagemiApp;

public static partial class i18n
{
    /// <summary>
    /// One locale table as it is read from its file: one text per key, matched by the exact key name.
    /// A key missing from the file stays none.
    /// </summary>
    public sealed class Table
    {
        /// <summary>The locale the table was loaded for; not part of the file.</summary>
        [JsonIgnore]
        public Locale locale;

        /// <summary>
        /// This address and the four below pass through EmbeddedServer.Rebase when read through
        /// i18n, so the raw field can differ from what TermsURL returns.
        /// </summary>
        public string? terms_url;
        public string? privacypolicy_url;
        public string? specified_commercial_transactions_act_url;
        public string? license_url;
        public string? support_url;
        public string? version_error;
        public string? network_error;
        public string? server_error;
        public string? server_session_error;
        public string? server_maintenance_error;
        public string? ok;
        public string? cancel;
        public string? title;
        public string? store;
        public string? agree;
        public string? caution;
        public string? confirm;
        public string? loading;
        public string? download;
        public string? date_format;
        public string? version;
        public string? setting_label_option;
        public string? setting_audio_se;
        public string? setting_audio_voice;
        public string? setting_language;
        /// <summary>
        /// The JSON key must carry this exact spelling: renaming only the field or only the key
        /// leaves SettingLabelSupport null without an error.
        /// </summary>
        public string? settnig_label_support;
        public string? support;
        public string? migration;
        public string? settnig_label_about;
        /// <summary>
        /// The text behind i18n.Terms, returned as stored; the page's address is terms_url.
        /// </summary>
        public string? terms;
        public string? privacypolicy;
        public string? act_on_specified_commercial_transactions;
        public string? license;
        public string? tutorial;
        public string? id;
        public string? password;
        public string? placeholder;
        public string? linkage_copy_title;
        public string? linkage_copy_desc;
        public string? linkage_enter_title;
        public string? linkage_enter_desc;
        public string? linkage_complete;
        public string? linkage_error;
        public string? clipboard;
        public string? linkage_wait_seconds;
        public string? linkage_wait_minutes;
        public string? profile_prefix;
        public string? profile_suffix;
        public string? profile_placeholder;
        public string? profile_title;
        public string? profile_desc;
        public string? profile_note;
        public string? collection_location;
        public string? specified_location;
        /// <summary>
        /// Read through i18n.Aage.
        /// </summary>
        public string? age;
        public string? legal_amount;
        public string? visit_information;
        public string? exhibition_information;
        public string? commentary;
        public string? news_all;
        /// <summary>
        /// Matching is case-sensitive under readOptions, so a key written "news_information" would
        /// be skipped and NewsInformation would stay null.
        /// </summary>
        public string? news_Information;
        public string? news_exhibition;
        public string? news_maintenance;
        public string? vault_search_keyword;
        public string? free_mode;
        public string? navi_mode;
        public string? note_date;
        public string? note_title;
        public string? note_cancel;
        public string? note_save;
        public string? note_save_complete;
        public string? photo_pick_title;
        public string? photo_folder_up;
        public string? photo_folder_empty;
        public string? photo_folder_refused;
        public string? photo_refused;
        public string? photo_not_picture;
        public string? photo_too_large;
        public string? photo_drop_hint;
        public string? note_delete;
        public string? note_delete_complete;
    }
}
