using Kagemi.Engine;

namespace KagemiApp.NaviMode;

/// <summary>
/// What the visitor must do to go on: nothing, or steer the camera into a zone of the ground plane.
/// The zone test is armed only while the step waits, so a step run again by 前へ cannot fire while
/// its camera is still on its way.
/// </summary>
public sealed partial class NodeAction : NodeListener, NodeBehaviour
{
    public Type type;
    public Collision collision = new();

    private CameraControl? controller;
    private bool isDetection;

    public CameraControl? Controller => controller;

    public void Load()
    {
        collision.Initialize();
        isDetection = true;
        if (type != Type.Camera || controller != null || NaviModeControl.Instance is not { } navi) return;
        // It loads the camera path and puts the path at the camera, so steering starts where the move ended.
        controller = navi.AddComponent<CameraControl>();
    }

    public void Unload()
    {
        isDetection = false;
        if (controller == null) return;
        GameObject.Destroy(controller);
        controller = null;
    }

    public void OnFrame()
    {
        if (type != Type.None) FreeUpdate();
    }

    /// <summary>The zone test: the camera's place on the ground plane, borders included.</summary>
    public void FreeUpdate()
    {
        if (!isDetection || InGame.CurrentCamera is not { } camera) return;
        var p = camera.Transform.Position;
        if (p.X < collision.Min.X || p.Z < collision.Min.Z || p.X > collision.Max.X || p.Z > collision.Max.Z) return;
        isDetection = false;
        Complete(true);
    }
}
