using System.Numerics;
using System.Text;

namespace Kagemi.Engine;

/// <summary>
/// Lays out plain text: explicit line breaks, and wrapping at the box width. Latin words wrap
/// at spaces; a line may break between any two CJK characters.
/// </summary>
public static class TextLayout
{
    public static LaidOutText Layout(IFontMetrics fonts, string text, FontFace face, float size, float lineSpacing, float? wrapWidth)
    {
        var result = new LaidOutText();
        var lineHeight = fonts.LineHeight(face, size) * lineSpacing;
        var ascent = fonts.Ascent(face, size);
        var y = -ascent;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            foreach (var line in Wrap(fonts, paragraph, face, size, wrapWidth))
            {
                var x = 0f;
                foreach (var rune in line.EnumerateRunes())
                {
                    result.Glyphs.Add(new PlacedGlyph(rune.Value, new Vector2(x, y)));
                    x += fonts.Advance(face, rune.Value, size);
                }
                result.Lines.Add(line);
                result.Width = MathF.Max(result.Width, x);
                y -= lineHeight;
            }
        }
        result.Height = result.Lines.Count == 0 ? 0 : (result.Lines.Count - 1) * lineHeight + fonts.LineHeight(face, size);
        return result;
    }

    private static IEnumerable<string> Wrap(IFontMetrics fonts, string paragraph, FontFace face, float size, float? wrapWidth)
    {
        if (wrapWidth is not { } max || max <= 0)
        {
            yield return paragraph;
            yield break;
        }
        var line = new StringBuilder();
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            var adv = fonts.Advance(face, rune.Value, size);
            if (width + adv > max && line.Length > 0)
            {
                if (IsCjk(rune.Value) || lastBreak < 0)
                {
                    yield return line.ToString().TrimEnd(' ');
                    line.Clear();
                    width = 0;
                }
                else
                {
                    var head = line.ToString(0, lastBreak).TrimEnd(' ');
                    var tail = line.ToString(lastBreak, line.Length - lastBreak).TrimStart(' ');
                    yield return head;
                    line.Clear().Append(tail);
                    width = Measure(fonts, tail, face, size);
                }
                lastBreak = -1;
                if (rune.Value == ' ') continue;
            }
            line.Append(rune.ToString());
            width += adv;
            if (rune.Value == ' ' || IsCjk(rune.Value))
            {
                lastBreak = line.Length;
                widthAtBreak = width;
            }
        }
        yield return line.ToString();
    }

    public static float Measure(IFontMetrics fonts, string s, FontFace face, float size)
    {
        var w = 0f;
        foreach (var r in s.EnumerateRunes()) w += fonts.Advance(face, r.Value, size);
        return w;
    }

    /// <summary>Kana, CJK ideographs, full-width forms and CJK punctuation.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;
}
