using System.Globalization;

namespace KagemiServer.Infrastructure;

/// <summary>
/// What a person's text may be: not blank, within a length counted in visible characters (an emoji
/// counts once), and free of control characters other than line breaks where lines are allowed.
/// Texts are stored exactly as sent.
/// </summary>
internal static class TextRules
{
    public static string Check(string? text, string field, int maxCharacters, bool multiline = false)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw ApiProblem.Invalid($"\"{field}\" is empty; write at least one character that is not a blank.");
        var length = new StringInfo(text).LengthInTextElements;
        if (length > maxCharacters)
            throw ApiProblem.Invalid($"\"{field}\" has {length} characters; shorten it to at most {maxCharacters}.");
        foreach (var c in text)
            if (char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t'))
                throw ApiProblem.Invalid($"\"{field}\" holds the control character U+{(int)c:X4}; remove it.");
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
}
