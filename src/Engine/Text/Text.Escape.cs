using System.Text;

namespace Kagemi.Engine;

public sealed partial class Text
{
    /// <summary>
    /// Markup that shows <paramref name="typed"/> exactly as it stands inside a rich text, for what a
    /// person typed set among markup (a nickname between a prefix and a suffix). A whole element of
    /// typed text is better served by <see cref="RichText"/> off.
    /// </summary>
    public static string Escape(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        const string end = "</noparse>";
        var s = new StringBuilder("<noparse>", typed.Length + 24);
        var from = 0;
        // A typed "</noparse>" would end the literal stretch early: its '<' is given as a lone '<'
        // between two stretches (literal, since another '<' follows before any '>').
        for (var k = typed.IndexOf(end, StringComparison.OrdinalIgnoreCase); k >= 0; k = typed.IndexOf(end, from, StringComparison.OrdinalIgnoreCase))
        {
            s.Append(typed, from, k - from).Append("</noparse><<noparse>");
            from = k + 1;
        }
        return s.Append(typed, from, typed.Length - from).Append(end).ToString();
    }
}
