using System.Numerics;
using Kagemi.Engine;

namespace KagemiBench;

/// <summary>
/// What the viewer's window drew in one frame, copied out for the bare program: the camera, the meshes
/// with their materials and places, the lights and the look, so it draws exactly the same picture.
/// </summary>
internal sealed record FrameScene(
    Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, Vector3 Background, PostProcessSettings Post,
    List<MeshDraw> Draws, List<LightDraw> Lights, Vector3 Ambient)
{
    public static FrameScene Of(Scene3DFrame frame)
    {
        var v = frame.Views[^1];
        return new FrameScene(v.View, v.Projection, v.Position, v.Background, v.Post, [.. v.Draws], [.. frame.Lights], frame.Ambient);
    }
}
