namespace Kagemi.Engine;

/// <summary>Keeps a copy of the last frame's draw list instead of drawing it.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int FramesRendered { get; private set; }
    public HashSet<int> CodepointsSeen { get; } = new();

    public void Render(DrawList list)
    {
        FramesRendered++;
        foreach (var cp in list.Codepoints()) CodepointsSeen.Add(cp);
    }
}
