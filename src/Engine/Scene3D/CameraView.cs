using System.Numerics;

namespace Kagemi.Engine;

/// <summary>What one camera draws this frame: its rectangle, matrices, background, look and meshes.</summary>
public sealed class CameraView
{
    public required Camera Camera { get; init; }
    public required float Depth { get; init; }

    /// <summary>On the logical screen, in canvas units from the bottom-left.</summary>
    public required RectF ScreenRect { get; init; }
    public required Matrix4x4 View { get; init; }
    public required Matrix4x4 Projection { get; init; }
    public required Vector3 Position { get; init; }
    public required CameraClearFlags ClearFlags { get; init; }

    /// <summary>Linear light.</summary>
    public required Vector3 Background { get; init; }
    public Texture? Skybox { get; init; }
    public required PostProcessSettings Post { get; init; }
    public List<MeshDraw> Draws { get; } = new();
}
