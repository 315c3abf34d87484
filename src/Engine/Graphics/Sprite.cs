using System.Numerics;

namespace Kagemi.Engine;

/// <summary>A part of a texture shown by an image, with its size in pixels.</summary>
public sealed class Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null)
{
    public Texture Texture { get; } = texture;
    public RectF Rect { get; } = rect ?? new RectF(0, 0, texture.Width, texture.Height);
    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);
    public string Name { get; set; } = texture.Name;

    public static Sprite From(Texture texture) => new(texture);
}
