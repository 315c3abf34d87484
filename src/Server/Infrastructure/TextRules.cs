using System.Globalization;
using System.Text;

namespace KagemiServer.Infrastructure;

/// <summary>
/// What a person's text may be: something that shows, within a length counted in visible characters
/// (an emoji counts once) and within a stored size, and free of control characters other than line
/// breaks where lines are allowed. Texts are stored exactly as sent.
/// </summary>
internal static class TextRules
{
    /// <summary>
    /// Code units allowed per visible character: room for the longest emoji sequences in use (a
    /// subdivision flag takes 14), but not for one letter carrying a million combining marks.
    /// </summary>
    private const int CodeUnitsPerCharacter = 16;

    public static string Check(string? text, string field, int maxCharacters, bool multiline = false)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw ApiProblem.Invalid($"\"{field}\" is empty; write at least one character that is not a blank.");
        var maxCodeUnits = maxCharacters * CodeUnitsPerCharacter;
        if (text.Length > maxCodeUnits)
            throw ApiProblem.Invalid($"\"{field}\" takes {text.Length} UTF-16 code units; at most {maxCodeUnits} may be stored, so remove combining marks or shorten it.");
        var length = new StringInfo(text).LengthInTextElements;
        if (length > maxCharacters)
            throw ApiProblem.Invalid($"\"{field}\" has {length} characters; shorten it to at most {maxCharacters}.");
        foreach (var c in text)
            if (char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t'))
                throw ApiProblem.Invalid($"\"{field}\" holds the control character U+{(int)c:X4}; remove it.");
        if (!text.EnumerateRunes().Any(Shows))
            throw ApiProblem.Invalid($"\"{field}\" shows nothing: it has only blanks, marks or invisible characters; write at least one visible character.");
        return text;
    }

    /// <summary>A value that only machines send, such as the login's os or terminal text.</summary>
    public static string Bounded(string? text, string field, int maxLength)
    {
        text ??= "";
        if (text.Length > maxLength)
            throw ApiProblem.Invalid($"\"{field}\" is {text.Length} characters long; send at most {maxLength}.");
        return text;
    }

    /// <summary>
    /// Whether a character leaves a mark of its own: not a blank, a format character (zero-width
    /// spaces and joiners, direction marks), a mark that only sits on another (variation
    /// selectors among them), an unassigned code point, or one of the Hangul fillers and the braille
    /// blank that fonts draw empty.
    /// </summary>
    private static bool Shows(Rune rune) =>
        Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate => false,
            _ => rune.Value is not (0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800),
        };
}
