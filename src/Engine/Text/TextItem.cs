namespace Kagemi.Engine;

/// <summary>One laid-out unit of a text after its markup is read: a character, a picture or a line break.</summary>
internal struct TextItem
{
    public int Codepoint;
    public Sprite? Sprite;
    public int Style;
    public float Margin;
    public float Advance;

    public readonly bool IsBreak => Codepoint == '\n' && Sprite == null;
    public readonly bool IsSpace => Sprite == null && LineBreakRules.IsSpace(Codepoint);
}
