using System.Numerics;
using Kagemi.Engine;
using KagemiApp.FreeMode;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// Free mode's side of the camera as far as the camera needs it: the sword's blade line as it lies
/// (turned half about its long axis after a flip), a step of the camera every frame, and a record
/// of the gestures handed over.
/// </summary>
internal sealed class FreeModeProbe : Component, IFreeModeControl
{
    private SWORDLINE line = new();

    public bool Back { get; private set; }
    /// <summary>Moves the blade line away from where the sword is, to put it out of the camera's view.</summary>
    public Vector3 Offset { get; set; }
    public int Flips { get; private set; }
    public int UiToggles { get; private set; }
    public int IconOffs { get; private set; }
    public List<(bool Start, float Depth, Vector2 Finger0, Vector2 Finger1)> LightMoves { get; } = new();

    public void Show(SetFreeModeData data) => line = data.SL;

    protected override void OnUpdate() => GetComponent<CameraControl>()?.UpdateCameraControl();

    public void ControlTouchMoveLightObj(Transform canvas, Camera camera, VirtualTouch touch0, VirtualTouch touch1, bool start, float cameraDepth) =>
        LightMoves.Add((start, cameraDepth, touch0.position, touch1.position));

    public void ChangeFrontback()
    {
        Back = !Back;
        Flips++;
    }

    public void ToggleHideUI() => UiToggles++;

    public void LightIconOff() => IconOffs++;

    public Vector3 ReturnSwordLinePoint(float s)
    {
        var p = CameraControl.GetPoint(line.Top, line.Middle, line.Bottom, s);
        return (Back ? new Vector3(-p.X, -p.Y, p.Z) : p) + Offset;
    }
}
