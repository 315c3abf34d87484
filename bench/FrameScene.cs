using System.Numerics;
using Kagemi.Engine;

namespace KagemiBench;

/// <summary>
/// What the viewer's window drew in one frame, copied out for the bare program: every camera with
/// its meshes, materials and places, the lights and the look, so it draws exactly the same picture.
/// </summary>
internal sealed record FrameScene(List<FrameScene.ViewScene> Views, PostProcessSettings Post, List<LightDraw> Lights, Vector3 Ambient)
{
    public sealed record ViewScene(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, Vector3 Background, bool ClearsColour, List<MeshDraw> Draws);

    public static FrameScene Of(Scene3DFrame frame)
    {
        var views = frame.Views.Select(v => new ViewScene(v.View, v.Projection, v.Position, v.Background,
            v.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, [.. v.Draws])).ToList();
        return new FrameScene(views, frame.Views[^1].Post, [.. frame.Lights], frame.Ambient);
    }
}
