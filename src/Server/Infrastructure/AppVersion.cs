namespace KagemiServer.Infrastructure;

/// <summary>A version as the app reads it: two to four non-negative numbers with dots.</summary>
internal static class AppVersion
{
    public static bool TryParse(string text, out int[] parts)
    {
        parts = [];
        var pieces = text.Split('.');
        if (pieces.Length is < 2 or > 4) return false;
        var numbers = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit) || !int.TryParse(pieces[i], out numbers[i]))
                return false;
        parts = numbers;
        return true;
    }
}
