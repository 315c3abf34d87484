using System.Globalization;

namespace KagemiApp;

/// <summary>
/// The server's date texts, read and written alike on every device: a computer set to another
/// language or calendar reads "2025-06-03 00:00:00" as the same day and writes it in the same digits.
/// </summary>
public static class ServerDate
{
    // The server writes the first form; the others are the same order of parts, which no culture reads another way.
    private static readonly string[] Forms =
    [
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
        "yyyy/MM/dd HH:mm:ss", "yyyy/MM/dd",
    ];

    /// <summary>False for any other form, a day-first or month-first date among them: those read differently by culture.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), Forms, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>The date in a custom pattern of the locale table ("yyyy年M月d日"), in the Gregorian calendar.</summary>
    public static string Format(DateTime value, string? pattern) =>
        value.ToString(string.IsNullOrEmpty(pattern) ? "yyyy-MM-dd" : pattern, CultureInfo.InvariantCulture);
}
