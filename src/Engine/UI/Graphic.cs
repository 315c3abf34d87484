namespace Kagemi.Engine;

/// <summary>A visible UI element: it has a colour, can be hit by the pointer and adds itself to the frame's draw list.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Colour multiplier set by a control's state (pressed, disabled), separate from <see cref="Color"/>.</summary>
    public Color Tint = Color.White;

    /// <summary>Adds this element's quads and glyphs to the list; <paramref name="alpha"/> is the inherited group opacity.</summary>
    protected abstract void Populate(DrawList list, float alpha);

    internal void RunPopulate(DrawList list, float alpha) => Populate(list, alpha);

    protected Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }
}
