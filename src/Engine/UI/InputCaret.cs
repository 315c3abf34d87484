/*
 * Draws the caret as an untextured quad, asking its InputField each time whether the blink is on
 * and where the bar lies.
 */
using System.Numerics;

namespace Kagemi.Engine;

/// <summary>The blinking bar of a focused input field, made by the field under its text area.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? Field;

    /// <summary>
    /// The caret's object is stretched and kept as last sibling, so as a raycast target it would be
    /// hit before the text.
    /// </summary>
    public InputCaret() => RaycastTarget = false;

    protected override void Populate(DrawList list, float alpha)
    {
        if (Field is not { CaretShown: true } f || !f.TryCaretBar(out var r, out var m)) return;
        // Follows the text's colour, using its own only when the field has no text component.
        var color = (f.TextComponent?.Color ?? Color) * Tint;
        list.AddQuad(new QuadCommand
        {
            C0 = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m)),
            C1 = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m)),
            C2 = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m)),
            C3 = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m)),
            Color = color with { A = color.A * alpha },
            Uv = new RectF(0, 0, 1, 1),
            Source = GameObject,
        });
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
