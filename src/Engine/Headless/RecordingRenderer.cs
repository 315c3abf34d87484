namespace Kagemi.Engine;

/// <summary>Keeps a copy of the last frame's draw list and 3D scene instead of drawing them.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly HashSet<Mesh> uploaded = new(ReferenceEqualityComparer.Instance);

    public int FramesRendered { get; private set; }
    public HashSet<int> CodepointsSeen { get; } = new();

    /// <summary>What the 3D pass would have drawn in the last frame, before the canvases.</summary>
    public Scene3DFrame Scene3D { get; } = new();

    /// <summary>
    /// Meshes the window would have put on the GPU so far: one upload per mesh object, which the
    /// clones of a template share.
    /// </summary>
    public int MeshUploads => uploaded.Count;

    public void Render(DrawList list)
    {
        FramesRendered++;
        foreach (var cp in list.Codepoints()) CodepointsSeen.Add(cp);
        Scene3D.Collect();
        foreach (var view in Scene3D.Views)
            foreach (var d in view.Draws) uploaded.Add(d.Mesh);
    }
}
