using System.Text;

namespace Kagemi.Engine;

/// <summary>
/// Reads a text into characters, pictures and line breaks, each with the style its tags give it.
/// A tag it does not know, or a known one whose value it cannot read, stays in the text as
/// written; with markup off every character is shown as it stands.
/// </summary>
internal sealed partial class MarkupParser
{
    private readonly IFontMetrics fonts;
    private readonly TextFormat format;
    private readonly IReadOnlyList<Sprite?>? sprites;
    private readonly List<TextItem> items;
    private readonly List<TextStyle> styles;
    private readonly List<(int, Sprite?)> spriteUses;

    private readonly List<float> sizes = new();
    private readonly List<Color?> colors = new();
    private readonly List<Color?> marks = new();
    private readonly List<string> links = new();
    private readonly List<float> margins = new();
    private int boldDepth, underlineDepth;
    private bool noParse;
    private const string NoParseEnd = "</noparse>";
    private int styleIndex = -1;

    private MarkupParser(IFontMetrics fonts, in TextFormat format, IReadOnlyList<Sprite?>? sprites,
        List<TextItem> items, List<TextStyle> styles, List<(int, Sprite?)> spriteUses)
    {
        this.fonts = fonts;
        this.format = format;
        this.sprites = sprites;
        this.items = items;
        this.styles = styles;
        this.spriteUses = spriteUses;
    }

    /// <summary>Fills <paramref name="items"/> and <paramref name="styles"/>; returns the style in force at the end of the text.</summary>
    public static TextStyle Parse(IFontMetrics fonts, string text, in TextFormat format, IReadOnlyList<Sprite?>? sprites,
        List<TextItem> items, List<TextStyle> styles, List<(int, Sprite?)> spriteUses)
    {
        var p = new MarkupParser(fonts, format, sprites, items, styles, spriteUses);
        p.Run(text);
        return p.Current;
    }

    private float Size => sizes.Count > 0 ? sizes[^1] : format.Size;
    private float Margin => margins.Count > 0 ? margins[^1] : 0;

    private TextStyle Current => new(Size, format.Bold || boldDepth > 0, colors.Count > 0 ? colors[^1] : null,
        underlineDepth > 0, marks.Count > 0 ? marks[^1] : null, links.Count > 0 ? links[^1] : null);

    private void Run(string text)
    {
        var nextClose = -1;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\r') { i++; continue; }
            if (c == '<' && noParse)
            {
                if (text.AsSpan(i).StartsWith(NoParseEnd, StringComparison.OrdinalIgnoreCase))
                {
                    noParse = false;
                    i += NoParseEnd.Length;
                    continue;
                }
            }
            else if (c == '<' && format.RichText)
            {
                // The next '>' is looked up once for all the '<' before it.
                if (nextClose < i) nextClose = text.IndexOf('>', i + 1) is var j and >= 0 ? j : int.MaxValue;
                if (nextClose != int.MaxValue && text.IndexOf('<', i + 1, nextClose - i - 1) < 0
                    && TryApply(text.AsSpan(i + 1, nextClose - i - 1)))
                {
                    i = nextClose + 1;
                    continue;
                }
                // Not a tag after all: the '<' and what follows are shown as written.
            }
            // A stray surrogate shows as the replacement character instead of stopping the text.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            i += Math.Max(1, used);
            AddCharacter(rune.Value);
        }
    }

    private int StyleIndex()
    {
        var s = Current;
        if (styleIndex >= 0 && styles[styleIndex] == s) return styleIndex;
        styleIndex = styles.IndexOf(s);
        if (styleIndex < 0)
        {
            styleIndex = styles.Count;
            styles.Add(s);
        }
        return styleIndex;
    }

    private void AddCharacter(int cp) => items.Add(new TextItem
    {
        Codepoint = cp,
        Style = StyleIndex(),
        Margin = Margin,
        Advance = cp == '\n' ? 0 : fonts.Advance(format.Face, cp, Size),
    });

    private void AddSprite(int index)
    {
        var sprite = sprites != null && index < sprites.Count ? sprites[index] : null;
        spriteUses.Add((index, sprite));
        // A picture the set does not have takes no room, rather than showing its tag.
        if (sprite == null || sprite.Rect.Height <= 0) return;
        var height = fonts.LineHeight(format.Face, Size);
        items.Add(new TextItem
        {
            Codepoint = LineBreakRules.ObjectReplacement,
            Sprite = sprite,
            Style = StyleIndex(),
            Margin = Margin,
            Advance = height * sprite.Rect.Width / sprite.Rect.Height,
        });
    }
}
