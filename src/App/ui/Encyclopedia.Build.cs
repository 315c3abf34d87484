using System.Text;

namespace KagemiApp;

public sealed partial class Encyclopedia
{
    private const string LinkColor = "#0096c8";
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// The text with every keyword turned into a coloured link to its article. Only what the reader
    /// sees is searched: tags, text already inside a link and text inside noparse stay as they are. Where keywords
    /// overlap the longer one wins, so a short keyword never breaks up a longer one, whatever the
    /// order of the file; at equal length the earlier place, then the earlier article wins.
    /// </summary>
    public static string Build(string text)
    {
        var articles = DB;
        if (string.IsNullOrEmpty(text) || articles.Length == 0) return text;
        var result = new StringBuilder(text.Length * 2);
        var linkDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tagEnd = TagEnd(text, i);
            if (tagEnd > i && IsNoParse(text.AsSpan(i + 1, tagEnd - i - 2)))
            {
                // What the text element shows literally is left as written, up to and with its end tag.
                var end = text.IndexOf(NoParseEnd, tagEnd, StringComparison.OrdinalIgnoreCase);
                end = end < 0 ? text.Length : end + NoParseEnd.Length;
                result.Append(text, i, end - i);
                i = end;
                continue;
            }
            if (tagEnd > i)
            {
                linkDepth = DepthAfter(text.AsSpan(i + 1, tagEnd - i - 2), linkDepth);
                result.Append(text, i, tagEnd - i);
                i = tagEnd;
                continue;
            }
            var runEnd = i + 1;
            while (runEnd < text.Length && TagEnd(text, runEnd) <= runEnd) runEnd++;
            if (linkDepth > 0) result.Append(text, i, runEnd - i);
            else LinkRun(text.AsSpan(i, runEnd - i), articles, result);
            i = runEnd;
        }
        return result.ToString();
    }

    /// <summary>Links the keywords of one stretch of visible text, longest first.</summary>
    private static void LinkRun(ReadOnlySpan<char> run, Article[] articles, StringBuilder result)
    {
        var found = new List<(int Start, int Length, int Article)>();
        for (var a = 0; a < articles.Length; a++)
        {
            var keyword = articles[a].keyword;
            if (!IsUsable(keyword)) continue;
            for (var at = run.IndexOf(keyword, StringComparison.Ordinal); at >= 0;)
            {
                found.Add((at, keyword!.Length, a));
                var next = run[(at + 1)..].IndexOf(keyword, StringComparison.Ordinal);
                at = next < 0 ? -1 : at + 1 + next;
            }
        }
        if (found.Count == 0)
        {
            result.Append(run);
            return;
        }
        found.Sort((x, y) => x.Length != y.Length ? y.Length.CompareTo(x.Length)
            : x.Start != y.Start ? x.Start.CompareTo(y.Start) : x.Article.CompareTo(y.Article));
        var taken = new bool[run.Length];
        var chosen = new List<(int Start, int Length, int Article)>();
        foreach (var m in found)
        {
            if (taken.AsSpan(m.Start, m.Length).Contains(true)) continue;
            taken.AsSpan(m.Start, m.Length).Fill(true);
            chosen.Add(m);
        }
        chosen.Sort((x, y) => x.Start.CompareTo(y.Start));
        var pos = 0;
        foreach (var (start, length, a) in chosen)
        {
            result.Append(run[pos..start]);
            result.Append("<color=").Append(LinkColor).Append("><link=").Append(articles[a].keyword)
                .Append('>').Append(articles[a].term).Append("</link></color>");
            pos = start + length;
        }
        result.Append(run[pos..]);
    }

    // A keyword with an angle bracket would end up inside the link tag and break it.
    private static bool IsUsable(string? keyword) =>
        !string.IsNullOrEmpty(keyword) && keyword.IndexOfAny(['<', '>']) < 0;

    /// <summary>
    /// The index just past a tag that starts at <paramref name="i"/>, or <paramref name="i"/> when
    /// none does. A tag is what the text element reads as one: '&lt;', no white space next, and the
    /// next '&gt;' before any other '&lt;'.
    /// </summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<' || i + 1 >= text.Length || char.IsWhiteSpace(text[i + 1]) || text[i + 1] == '>') return i;
        for (var j = i + 1; j < text.Length; j++)
        {
            if (text[j] == '<') return i;
            if (text[j] == '>') return j + 1;
        }
        return i;
    }

    private static bool IsNoParse(ReadOnlySpan<char> tag) => tag.Trim().Equals("noparse", StringComparison.OrdinalIgnoreCase);

    private static int DepthAfter(ReadOnlySpan<char> tag, int depth)
    {
        tag = tag.Trim();
        if (tag.StartsWith("/"))
            return tag[1..].Trim().Equals("link", StringComparison.OrdinalIgnoreCase) ? Math.Max(0, depth - 1) : depth;
        var eq = tag.IndexOf('=');
        return eq > 0 && tag[..eq].Trim().Equals("link", StringComparison.OrdinalIgnoreCase) ? depth + 1 : depth;
    }
}
