using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A text element. It lays its text out in its rectangle with the host's font measures and
/// draws it as glyph runs; a change of text, size or box width lays it out again.
/// </summary>
public sealed class Text : Graphic
{
    private string text = "";
    private LaidOutText? layout;
    private (string, float, FontFace, float, float?, IFontMetrics?) layoutKey;

    public float FontSize = 36;
    public FontFace Face = FontFace.Gothic;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;
    public float LineSpacing = 1f;
    /// <summary>Whether markup tags in the text are applied; off for what a user typed.</summary>
    public bool RichText = true;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The laid-out lines, for tests and for fitting boxes to their text.</summary>
    public LaidOutText Layout()
    {
        var fonts = Runtime.Current.Host.Fonts;
        float? wrap = WordWrap && RectTransform != null ? RectTransform.Rect.Width : null;
        var key = (text, FontSize, Face, LineSpacing, wrap, (IFontMetrics?)fonts);
        if (layout == null || !layoutKey.Equals(key))
        {
            layout = TextLayout.Layout(fonts, text, Face, FontSize, LineSpacing, wrap);
            layoutKey = key;
        }
        return layout;
    }

    public float PreferredHeight => Layout().Height;
    public float PreferredWidth => TextLayout.Layout(Runtime.Current.Host.Fonts, text, Face, FontSize, LineSpacing, null).Width;

    protected override void OnCloned() => layout = null;

    protected override void Populate(DrawList list, float alpha)
    {
        var rt = RectTransform;
        if (rt == null || text.Length == 0) return;
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var l = Layout();
        var r = rt.Rect;
        var fonts = Runtime.Current.Host.Fonts;
        var lineHeight = fonts.LineHeight(Face, FontSize) * LineSpacing;
        float top = Alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => r.Y + r.Height / 2 + l.Height / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + l.Height,
            _ => r.YMax,
        };
        var m = rt.LocalToWorld;
        var scale = rt.LossyScale.X;
        Span<PlacedGlyph> buffer = l.Glyphs.Count <= 512 ? stackalloc PlacedGlyph[l.Glyphs.Count] : new PlacedGlyph[l.Glyphs.Count];
        var n = 0;
        var lineIndex = 0;
        var lineWidth = 0f;
        var currentY = float.NaN;
        for (var i = 0; i < l.Glyphs.Count; i++)
        {
            var g = l.Glyphs[i];
            if (g.Baseline.Y != currentY)
            {
                currentY = g.Baseline.Y;
                lineIndex = (int)MathF.Round(-(g.Baseline.Y + fonts.Ascent(Face, FontSize)) / lineHeight);
                lineWidth = lineIndex < l.Lines.Count ? TextLayout.Measure(fonts, l.Lines[lineIndex], Face, FontSize) : 0;
            }
            float left = Alignment switch
            {
                TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => r.X + (r.Width - lineWidth) / 2,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.XMax - lineWidth,
                _ => r.X,
            };
            var p = Vector3.Transform(new Vector3(left + g.Baseline.X, top + g.Baseline.Y, 0), m);
            buffer[n++] = new PlacedGlyph(g.Codepoint, new Vector2(p.X, p.Y));
        }
        list.AddRun(new GlyphRunCommand { Face = Face, Size = FontSize * scale, Bold = Bold, Color = color, Source = GameObject }, buffer[..n]);
    }
}
