using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class InputField
{
    private InputCaret? caretGraphic;
    private float scrollX, textBaseX;

    private readonly record struct Line(int Start, string Text);

    private void EnsureCaretGraphic()
    {
        if (TextComponent?.RectTransform is not { } trt) return;
        if (caretGraphic is not { IsDestroyed: false })
        {
            var o = new GameObject("Caret", ui: true);
            o.Transform.SetParent(trt.Parent ?? trt);
            o.RectTransform!.Stretch();
            caretGraphic = o.AddComponent<InputCaret>();
            caretGraphic.Field = this;
        }
        // Drawn after the text, whatever was added to the text area since.
        caretGraphic.Transform.SetAsLastSibling();
    }

    /// <summary>Whether the caret is in the "on" half of its blink.</summary>
    internal bool CaretShown => IsFocused && (CaretBlinkPeriod <= 0 || (Time.Now - blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2);

    /// <summary>The caret's bar in the text's own space, and that space's place on the canvas.</summary>
    internal bool TryCaretBar(out RectF bar, out Matrix4x4 toCanvas)
    {
        bar = default;
        toCanvas = default;
        if (TextComponent is not { RectTransform: { } rt } t || Runtime.CurrentOrNull == null) return false;
        var fonts = Runtime.Current.Host.Fonts;
        var lines = LaidLines(t);
        var i = LineOf(lines, caret);
        var line = lines[i];
        var x = LineLeft(t, rt.Rect, line.Text) + TextLayout.Measure(fonts, text[line.Start..Math.Min(caret, line.Start + line.Text.Length)], t.Face, t.FontSize);
        var (top, pitch) = Block(t, rt.Rect, lines.Count);
        var ascent = fonts.Ascent(t.Face, t.FontSize);
        var height = fonts.LineHeight(t.Face, t.FontSize);
        var baseline = top - ascent - i * pitch;
        bar = new RectF(x - CaretWidth / 2, baseline + ascent - height, CaretWidth, height);
        toCanvas = rt.LocalToWorld;
        return true;
    }

    /// <summary>The caret position nearest to a canvas point.</summary>
    private int IndexAt(Vector2 canvasPoint)
    {
        if (TextComponent is not { RectTransform: { } rt } t || !Matrix4x4.Invert(rt.LocalToWorld, out var inv)) return caret;
        var p = Vector3.Transform(new Vector3(canvasPoint, 0), inv);
        var fonts = Runtime.Current.Host.Fonts;
        var lines = LaidLines(t);
        var (top, pitch) = Block(t, rt.Rect, lines.Count);
        var line = lines[Math.Clamp((int)MathF.Floor((top - p.Y) / pitch), 0, lines.Count - 1)];
        var left = LineLeft(t, rt.Rect, line.Text);
        var best = line.Start;
        var bestDistance = float.MaxValue;
        foreach (var b in TextElements.Between(text, line.Start, line.Start + line.Text.Length))
        {
            var d = MathF.Abs(left + TextLayout.Measure(fonts, text[line.Start..b], t.Face, t.FontSize) - p.X);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    /// <summary>
    /// The text's lines as the text element lays them out, each with the index where it starts;
    /// the spaces a wrap drops belong to the end of the line before.
    /// </summary>
    private List<Line> LaidLines(Text t)
    {
        var fonts = Runtime.Current.Host.Fonts;
        float? wrap = t.WordWrap && t.RectTransform != null ? t.RectTransform.Rect.Width : null;
        var result = new List<Line>();
        var offset = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var lines = wrap == null ? [paragraph] : TextLayout.Layout(fonts, paragraph, t.Face, t.FontSize, t.LineSpacing, wrap).Lines;
            var cursor = 0;
            foreach (var line in lines)
            {
                var start = line.Length == 0 ? cursor : paragraph.IndexOf(line, cursor, StringComparison.Ordinal);
                if (start < 0) start = cursor;
                result.Add(new Line(offset + start, line));
                cursor = start + line.Length;
            }
            offset += paragraph.Length + 1;
        }
        return result;
    }

    private static int LineOf(List<Line> lines, int index)
    {
        var i = 0;
        while (i + 1 < lines.Count && lines[i + 1].Start <= index) i++;
        return i;
    }

    // The same placement as the text element's own drawing: the block by the vertical alignment,
    // each line by the horizontal one.
    private static (float Top, float Pitch) Block(Text t, RectF r, int lineCount)
    {
        var fonts = Runtime.Current.Host.Fonts;
        var one = fonts.LineHeight(t.Face, t.FontSize);
        var pitch = one * t.LineSpacing;
        var height = (lineCount - 1) * pitch + one;
        var top = t.Alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => r.Y + r.Height / 2 + height / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + height,
            _ => r.YMax,
        };
        return (top, pitch);
    }

    private static float LineLeft(Text t, RectF r, string line)
    {
        var width = TextLayout.Measure(Runtime.Current.Host.Fonts, line, t.Face, t.FontSize);
        return t.Alignment switch
        {
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => r.X + (r.Width - width) / 2,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.XMax - width,
            _ => r.X,
        };
    }

    protected override void OnLateUpdate()
    {
        if (!IsFocused) return;
        KeepCaretInView();
        // Nothing else may ask for frames while the caret blinks; come back when it next turns on or off.
        if (CaretBlinkPeriod > 0) Runtime.Current.RequestFrameIn(CaretBlinkPeriod / 2 - (Time.Now - blinkStart) % (CaretBlinkPeriod / 2));
    }

    /// <summary>A single line longer than its box slides sideways so the caret stays in sight.</summary>
    private void KeepCaretInView()
    {
        if (IsMultiLine || TextComponent is not { RectTransform: { } rt } t) return;
        if (t.Alignment is not (TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft)) return;
        var fonts = Runtime.Current.Host.Fonts;
        if (scrollX == 0) textBaseX = rt.AnchoredPosition.X;
        var view = rt.Rect.Width - CaretWidth;
        var caretX = TextLayout.Measure(fonts, text[..caret], t.Face, t.FontSize);
        var total = TextLayout.Measure(fonts, text, t.Face, t.FontSize);
        var s = scrollX;
        if (caretX - s > view) s = caretX - view;
        if (caretX < s) s = caretX;
        s = Math.Clamp(s, 0, MathF.Max(0, total - view));
        if (s == scrollX) return;
        scrollX = s;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = textBaseX - s };
    }

    private void ResetScroll()
    {
        if (scrollX != 0 && TextComponent?.RectTransform is { } rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = textBaseX };
        scrollX = 0;
    }
}
