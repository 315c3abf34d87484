/*
 * Reduces a locale string to its language code and looks that up in a fixed table, with Chinese
 * decided apart by script or region. A blank or unlisted locale gives "Unknown" rather than an
 * exception.
 */
namespace Kagemi.Engine;

/// <summary>The system language as one English word, from a POSIX locale ("ja_JP.UTF-8") or a culture name ("ja-JP").</summary>
internal static class SystemLanguages
{
    /// <summary>
    /// Keys ignore case, so "JA" finds Japanese. Several codes may share one word: "iw" and "in"
    /// are the older codes for "he" and "id".
    /// </summary>
    private static readonly Dictionary<string, string> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish",
        ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "Unknown";
        // "ja_JP.UTF-8@euro" → "ja_JP"; "zh-Hant-TW" stays split by '-'.
        var name = locale.Split('.', '@')[0];
        // The POSIX locale's messages are the untranslated English ones.
        if (name is "C" or "POSIX") return "English";
        var parts = name.Split('_', '-');
        var language = parts[0];
        // The language code alone cannot tell the two Chinese scripts apart, so the later parts
        // decide: "zh-Hant-TW" matches on "Hant" and gives ChineseTraditional, while "zh_CN" and a
        // bare "zh" fall to ChineseSimplified.
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT") ? "ChineseTraditional" : "ChineseSimplified";
        return byCode.TryGetValue(language, out var word) ? word : "Unknown";
    }
}
