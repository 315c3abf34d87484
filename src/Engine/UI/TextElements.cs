using System.Globalization;

namespace Kagemi.Engine;

/// <summary>
/// Positions in a string that fall between user-perceived characters, so a caret never splits
/// a surrogate pair, a base letter from its combining mark, or an emoji sequence.
/// </summary>
internal static class TextElements
{
    public static int Count(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>
    /// The first <paramref name="n"/> characters as the user counts them, and no more of them than
    /// fit whole in <paramref name="maxUnits"/> UTF-16 code units.
    /// </summary>
    public static string Take(string s, int n, int maxUnits = int.MaxValue)
    {
        if (n <= 0 || maxUnits <= 0) return "";
        if (s.Length <= n && s.Length <= maxUnits) return s;
        var starts = StringInfo.ParseCombiningCharacters(s);
        var count = Math.Min(n, starts.Length);
        var end = count >= starts.Length ? s.Length : starts[count];
        while (end > maxUnits && count > 0) end = starts[--count];
        return s[..end];
    }

    /// <summary>The nearest boundary at or before <paramref name="i"/>.</summary>
    public static int Snap(string s, int i)
    {
        i = Math.Clamp(i, 0, s.Length);
        if (i == s.Length) return i;
        var best = 0;
        foreach (var b in StringInfo.ParseCombiningCharacters(s))
        {
            if (b > i) break;
            best = b;
        }
        return best;
    }

    public static int Previous(string s, int i)
    {
        var best = 0;
        foreach (var b in StringInfo.ParseCombiningCharacters(s))
        {
            if (b >= i) break;
            best = b;
        }
        return best;
    }

    public static int Next(string s, int i)
    {
        foreach (var b in StringInfo.ParseCombiningCharacters(s))
            if (b > i) return b;
        return s.Length;
    }

    /// <summary>Every boundary from <paramref name="start"/> to <paramref name="end"/>, both included.</summary>
    public static IEnumerable<int> Between(string s, int start, int end)
    {
        yield return start;
        foreach (var b in StringInfo.ParseCombiningCharacters(s))
            if (b > start && b < end) yield return b;
        if (end > start) yield return end;
    }
}
