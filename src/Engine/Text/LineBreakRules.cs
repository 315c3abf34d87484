namespace Kagemi.Engine;

/// <summary>
/// Where a line may wrap, the way Japanese is set: between any two ideographs or kana, never so
/// that closing brackets, the comma and full stop, small kana or the prolonged sound mark start a
/// line, never so that an opening bracket ends one; Latin words wrap only at spaces.
/// </summary>
public static class LineBreakRules
{
    /// <summary>What stands in for an inline picture; it breaks like an ideograph.</summary>
    public const int ObjectReplacement = 0xFFFC;

    // Characters that lean on what comes before them.
    private const string NoBreakBefore =
        ")]}）］｝〕〉》」』】〙〗〟’”｠»›｣" +
        "、。，．,.:;!?：；！？‼⁇⁈⁉・･｡､" +
        "ヽヾゝゞ々〻ーｰ゛゜" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿｧｨｩｪｫｬｭｮｯ" +
        "‐゠–〜～…‥％℃°′″";

    // Characters that lean on what comes after them.
    private const string NoBreakAfter = "([{（［｛〔〈《「『【〘〖〝‘“｟«‹｢";

    public static bool IsSpace(int cp) => cp is ' ' or '\t';

    public static bool CannotStartLine(int cp) => cp <= 0xFFFF && NoBreakBefore.Contains((char)cp);

    public static bool CannotEndLine(int cp) => cp <= 0xFFFF && NoBreakAfter.Contains((char)cp);

    /// <summary>Whether a new line may start with <paramref name="next"/> right after <paramref name="previous"/>.</summary>
    public static bool CanBreakBetween(int previous, int next)
    {
        // A run of blanks stays on the line it ends, where wrapping drops it.
        if (IsSpace(next)) return false;
        if (IsSpace(previous)) return true;
        if (CannotStartLine(next) || CannotEndLine(previous)) return false;
        return BreaksAround(previous) || BreaksAround(next);
    }

    private static bool BreaksAround(int cp) =>
        TextLayout.IsCjk(cp) || cp == ObjectReplacement || cp is >= 0x31F0 and <= 0x31FF or >= 0x20000 and <= 0x3FFFF;
}
