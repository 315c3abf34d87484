using System.Globalization;
using System.Text;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Whether what a person typed may be entered and sent: it shows at least one character, and it
/// keeps within its limit counted both as the eye counts characters and in code units, as the
/// input fields hold it, so one letter under a flood of marks is not one character's worth.
/// </summary>
public static class TypedText
{
    // Letters that fonts draw as nothing: the Hangul fillers, the Mongolian vowel separator and the blank braille cell.
    private static readonly HashSet<int> blankLetters = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x180E, 0x2800];

    /// <summary>Whether the text shows anything: blanks, invisible format characters and lone marks show nothing.</summary>
    public static bool ShowsSomething(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (blankLetters.Contains(rune.Value)) continue;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    or UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                    or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
                    or UnicodeCategory.OtherNotAssigned:
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the text keeps within <paramref name="limit"/> characters and the code units an input field of that limit holds.</summary>
    public static bool Fits(string? text, int limit)
    {
        text ??= "";
        return text.Length <= (long)limit * InputField.UnitsPerCharacter
            && (text.Length == 0 || new StringInfo(text).LengthInTextElements <= limit);
    }

    public static bool IsSendable(string? text, int limit) => ShowsSomething(text) && Fits(text, limit);
}
