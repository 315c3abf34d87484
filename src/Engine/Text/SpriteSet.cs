namespace Kagemi.Engine;

/// <summary>
/// The pictures a text may show inline with "&lt;sprite=N&gt;": N counts from 0 in this list. A text
/// uses the set on its own object or on the nearest parent that has one, so one set on a page
/// serves every text below it.
/// </summary>
public sealed class SpriteSet : Component
{
    public List<Sprite> Sprites = new();

    public Sprite? Get(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;
}
