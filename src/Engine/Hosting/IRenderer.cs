namespace Kagemi.Engine;

/// <summary>Draws one frame's draw list (canvas units, y up) into the window.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
