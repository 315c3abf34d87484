using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.Typesetting;

/// <summary>
/// Rich-text fixtures on the headless measures: at size 36 an ideograph is 36 wide, a Latin
/// letter 18, a line 43.2 tall with its baseline 31.68 below the top.
/// </summary>
internal static class TextKit
{
    public static readonly FixedFontMetrics Fonts = new();

    public static LaidOutText Lay(string text, float? wrap = null, float size = 36, float spacing = 1f, bool rich = true,
        bool bold = false, IReadOnlyList<Sprite?>? sprites = null) =>
        TextLayout.Layout(Fonts, text, new TextFormat(FontFace.Gothic, size, spacing, wrap, rich, bold), sprites);

    /// <summary>A text element whose box's bottom-left corner is at (100, 200) on the canvas; its top is at 200 + height.</summary>
    public static Text Place(TestScene t, string value, float width = 600, float height = 400)
    {
        var text = Box("Text", t.Canvas(), 100, 200, width, height).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    public static Sprite Picture(int width, int height, string name = "icon") =>
        new(Texture.Solid(width, height, Color.White)) { Name = name };

    /// <summary>What the element drew in the last frame, in drawing order.</summary>
    public static List<(DrawCommandKind Kind, int Index)> OrderOf(Text text)
    {
        var list = Runtime.Current.LastDrawList;
        return list.Order.Where(o => o.Kind switch
        {
            DrawCommandKind.Quad => list.Quads[o.Index].Source == text.GameObject,
            DrawCommandKind.Glyphs => list.Runs[o.Index].Source == text.GameObject,
            _ => false,
        }).ToList();
    }

    public static List<GlyphRunCommand> RunsOf(Text text) =>
        Runtime.Current.LastDrawList.Runs.Where(r => r.Source == text.GameObject).ToList();

    public static string DrawnText(Text text)
    {
        var list = Runtime.Current.LastDrawList;
        return string.Concat(RunsOf(text).SelectMany(r => list.Glyphs.Skip(r.First).Take(r.Count)).Select(g => char.ConvertFromUtf32(g.Codepoint)));
    }
}
