/*
 * Draws a sprite or plain panel as one quad. Populate works in the rectangle's local space: it
 * fits the sprite's aspect, finds the sprite's part of the texture, cuts both for a partial fill,
 * and only then transforms the corners to world space. That order makes the fill a share of the
 * fitted picture, not of the whole rectangle.
 */
using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A picture, or a plain coloured panel when it has none. Panels may have rounded corners
/// and a hairline outline, drawn by the renderer.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public bool PreserveAspect;
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor = Color.Clear;
    public ImageType Type = ImageType.Simple;
    /// <summary>For filled images: the part shown from the left, 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Gives the rectangle the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform == null) return;
        RectTransform.SetSize(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    protected override void Populate(DrawList list, float alpha)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var color = FinalColor(alpha);
        // A clear fill is still drawn when there is an outline, since the outline has its own
        // colour.
        if (color.A <= 0 && OutlineWidth <= 0) return;
        var r = rt.Rect;
        if (PreserveAspect && Sprite != null && Sprite.Rect.Height > 0 && r.Height > 0)
        {
            var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            // Compares shapes to find the side that limits the size. A 200 × 100 sprite in a 300 ×
            // 100 rectangle has aspect 2 against 3, so the width becomes 200 and the picture
            // starts 50 further right.
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                r = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                r = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
        }
        var uv = new RectF(0, 0, 1, 1);
        if (Sprite != null)
        {
            var t = Sprite.Texture;
            // Divides the sprite's pixel rectangle by the texture size, giving the fractions of
            // the texture it covers.
            uv = new RectF(Sprite.Rect.X / t.Width, Sprite.Rect.Y / t.Height, Sprite.Rect.Width / t.Width, Sprite.Rect.Height / t.Height);
        }
        if (Type == ImageType.Filled)
        {
            var f = Math.Clamp(FillAmount, 0f, 1f);
            // Width and texture range shrink by the same share, so the picture is cropped from the
            // right rather than squeezed.
            r = r with { Width = r.Width * f };
            uv = uv with { Width = uv.Width * f };
        }
        var m = rt.LocalToWorld;
        list.AddQuad(new QuadCommand
        {
            C0 = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m)),
            C1 = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m)),
            C2 = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m)),
            C3 = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m)),
            Color = color,
            Texture = Sprite?.Texture,
            Uv = uv,
            CornerRadius = CornerRadius * rt.LossyScale.X,
            OutlineWidth = OutlineWidth * rt.LossyScale.X,
            OutlineColor = OutlineColor with { A = OutlineColor.A * alpha },
            Source = GameObject,
        });
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
