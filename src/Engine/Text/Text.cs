namespace Kagemi.Engine;

/// <summary>
/// A text element. It lays its text out in its rectangle with the host's font measures and
/// draws it as glyph runs, with the tags of its markup applied (b, size, margin-left, u, color,
/// link, mark, sprite, br); a change of text, size, box width or fonts lays it out again.
/// </summary>
public sealed partial class Text : Graphic
{
    private string text = "";
    private LaidOutText? layout, unwrapped;
    private LayoutKey layoutKey, unwrappedKey;

    public float FontSize = 36;
    public FontFace Face = FontFace.Gothic;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;
    public float LineSpacing = 1f;
    private bool richText = true;

    /// <summary>
    /// The element shows what a person typed (a nickname, a note, a search word): its text is never
    /// read as markup, whatever sets <see cref="RichText"/> or <see cref="Value"/> later. Layouts mark
    /// such elements once, so no page has to remember to escape what it puts there.
    /// </summary>
    public bool UserText;

    /// <summary>Whether markup tags in the text are applied; always off for <see cref="UserText"/>.</summary>
    public bool RichText
    {
        get => richText && !UserText;
        set => richText = value;
    }

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The laid-out lines, for tests and for fitting boxes to their text.</summary>
    public LaidOutText Layout()
    {
        float? wrap = WordWrap && RectTransform != null ? RectTransform.Rect.Width : null;
        return Cached(wrap, ref layout, ref layoutKey);
    }

    public float PreferredHeight => Layout().Height;
    public float PreferredWidth => Cached(null, ref unwrapped, ref unwrappedKey).Width;

    protected override void OnCloned()
    {
        layout = null;
        unwrapped = null;
    }

    private LaidOutText Cached(float? wrap, ref LaidOutText? cached, ref LayoutKey key)
    {
        var fonts = Runtime.Current.Host.Fonts;
        var now = new LayoutKey(text, FontSize, Face, LineSpacing, wrap, fonts, RichText, Bold);
        var sprites = RichText ? GameObject.GetComponentInParent<SpriteSet>() : null;
        if (cached == null || !key.Equals(now) || !SameSprites(cached, sprites))
        {
            cached = TextLayout.Layout(fonts, text, new TextFormat(Face, FontSize, LineSpacing, wrap, RichText, Bold), sprites?.Sprites);
            key = now;
        }
        return cached;
    }

    // A layout holds the pictures' widths, so it is redone when the set answers differently.
    private static bool SameSprites(LaidOutText laid, SpriteSet? set)
    {
        foreach (var (index, found) in laid.SpriteUses)
            if (!ReferenceEquals(set?.Get(index), found)) return false;
        return true;
    }
}
