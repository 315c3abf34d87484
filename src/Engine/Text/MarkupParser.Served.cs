using System.Text;

namespace Kagemi.Engine;

internal sealed partial class MarkupParser
{
    private enum TagKind { Unknown, Open, Close, Single, NoParse }

    /// <summary>
    /// <paramref name="served"/> with every tag that would not be read as its writer meant made
    /// literal: a tag this parser does not know, one whose value it cannot read, an opening tag
    /// that is never closed, a closing tag with nothing of its kind open, and a noparse without its end.
    /// What remains opens and closes in order, so the text cannot restyle what follows it.
    /// </summary>
    public static string Contain(string served)
    {
        var tags = FindTags(served);
        var keep = new bool[tags.Count];
        var open = new List<int>();
        for (var t = 0; t < tags.Count; t++)
        {
            var (_, _, kind, name) = tags[t];
            switch (kind)
            {
                case TagKind.Single:
                    keep[t] = true;
                    break;
                case TagKind.Open:
                    open.Add(t);
                    break;
                case TagKind.Close:
                    var at = open.FindLastIndex(o => tags[o].Name == name);
                    if (at < 0) break;
                    // Tags opened inside this one and not closed before it stay literal.
                    keep[open[at]] = keep[t] = true;
                    open.RemoveRange(at, open.Count - at);
                    break;
                case TagKind.NoParse:
                    keep[t] = true;
                    break;
            }
        }

        var s = new StringBuilder(served.Length + 16);
        var from = 0;
        for (var t = 0; t < tags.Count; t++)
        {
            var (start, end, _, _) = tags[t];
            s.Append(served, from, start - from);
            if (keep[t]) s.Append(served, start, end - start);
            else s.Append(Text.Escape(served[start..end]));
            from = end;
        }
        return s.Append(served, from, served.Length - from).ToString();
    }

    /// <summary>The tags as <see cref="Run"/> finds them: a '&lt;' with a '&gt;' after it and no '&lt;' between.</summary>
    private static List<(int Start, int End, TagKind Kind, string Name)> FindTags(string text)
    {
        var tags = new List<(int, int, TagKind, string)>();
        var scratch = new MarkupParser(new FixedFontMetrics(), new TextFormat(FontFace.Gothic, 10), null, new(), new(), new());
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            var close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var inner = text.IndexOf('<', i + 1, close - i - 1);
            if (inner >= 0) { i = inner; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            var (kind, name) = Classify(scratch, tag);
            if (kind == TagKind.NoParse)
            {
                // Everything up to the end of the literal stretch is written as it stands already.
                var endAt = text.IndexOf(NoParseEnd, close + 1, StringComparison.OrdinalIgnoreCase);
                if (endAt < 0) kind = TagKind.Unknown;
                else
                {
                    tags.Add((i, endAt + NoParseEnd.Length, kind, name));
                    i = endAt + NoParseEnd.Length;
                    continue;
                }
            }
            tags.Add((i, close + 1, kind, name));
            i = close + 1;
        }
        return tags;
    }

    private static (TagKind, string) Classify(MarkupParser scratch, ReadOnlySpan<char> tag)
    {
        // "a < b" is shown as written by the renderer itself.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return (TagKind.Single, "");
        if (tag.Length > 0 && tag[0] == '/')
        {
            var closing = Family(tag[1..].Trim());
            return scratch.TryClose(closing) ? (TagKind.Close, closing) : (TagKind.Unknown, "");
        }
        scratch.noParse = false;
        if (!scratch.TryApply(tag)) return (TagKind.Unknown, "");
        var eq = tag.IndexOf('=');
        var name = Family((eq < 0 ? tag : tag[..eq]).Trim());
        if (name == "noparse") return (TagKind.NoParse, name);
        if (name.StartsWith("br", StringComparison.Ordinal) || IsSpriteTag(name)) return (TagKind.Single, name);
        return (TagKind.Open, name);
    }

    // One closing tag ends both margin forms, so both are one family.
    private static string Family(ReadOnlySpan<char> name)
    {
        var n = name.ToString().ToLowerInvariant();
        return n == "margin-left" ? "margin" : n;
    }
}
