using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    public void ChangeFrontback() => SetFrontBack(!frontback);

    /// <summary>Shows the front (<paramref name="front"/> true) or the back; the turn runs only from the other side, the lights follow at once.</summary>
    public void SetFrontBack(bool front)
    {
        if (isRotating) return;
        if (front != frontback) StartFlip(toBack: !front);
        ChangeBackGround(front, !front);
        if (operationMode == OperationMode.TOUCH) ChangeStandLight(front, !front);
        frontback = front;
    }

    /// <summary>A quick twist about the phone's long axis turns the sword: positive to the back, negative to the front.</summary>
    private void ShakeCheck()
    {
        var r = VirtualInput.gyro.rotationRate;
        rotationRateFilter += (r.Y - rotationRateFilter) * SHAKE_WEIGHT;
        if (MathF.Abs(r.X) >= MathF.Abs(r.Y)) return;
        if (rotationRateFilter > SHAKE_RATE && frontback) SetFrontBack(false);
        else if (rotationRateFilter < -SHAKE_RATE && !frontback) SetFrontBack(true);
    }

    private void StartFlip(bool toBack)
    {
        if (sword == null || sword_rotate == null || cameraControl == null) return;
        isRotating = true;
        flip = new Flip(toBack);
        // The sword turns about the blade line where the camera looks at it.
        var pivot = ReturnSwordLinePoint(cameraControl.ReturnT());
        sword_rotate.Transform.Position = new Vector3(pivot.X, 0, 0);
        sword_rotate.Transform.Rotation = Quaternion.Identity;
        Reparent(sword.Transform, sword_rotate.Transform);
    }

    private static Quaternion HalfTurn(bool toBack) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (toBack ? -1 : 1) * MathF.PI);

    private void StepFlip()
    {
        var f = flip!;
        if (f.Finished)
        {
            // The frame after the turn: the sword is at rest again before gestures come back.
            flip = null;
            isRotating = false;
            return;
        }
        if (!f.SetUp)
        {
            f.SetUp = true;
            return;
        }
        f.Elapsed += Time.DeltaTime;
        var p = Math.Clamp(f.Elapsed / FLIP_SECONDS, 0, 1);
        sword_rotate!.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, HalfTurn(f.ToBack), p));
        if (p < 1) return;
        Reparent(sword!.Transform, null);
        sword.Transform.Position = sword.Transform.Position with { Y = 0 };
        // The camera path turns half about the line through the camera parallel to the blade, so it
        // still passes through the camera and follows the turned blade.
        var cam = camera!.Transform.Position;
        sword_rotate.Transform.Rotation = Quaternion.Identity;
        sword_rotate.Transform.Position = new Vector3(cam.X, cam.Y, 0);
        if (cameraControl!.ReturnCamerapass() is { } path)
        {
            Reparent(path.Transform, sword_rotate.Transform);
            sword_rotate.Transform.Rotation = HalfTurn(f.ToBack);
            Reparent(path.Transform, null);
        }
        sword_rotate.Transform.Position = Vector3.Zero;
        sword_rotate.Transform.Rotation = Quaternion.Identity;
        f.Finished = true;
    }

    /// <summary>Ends a turn under way (the mode ends): the sword lies at the origin again, unturned.</summary>
    private void StopRotate()
    {
        if (flip != null && sword != null && sword.Transform.Parent != null)
        {
            Reparent(sword.Transform, null);
            sword.Transform.Position = Vector3.Zero;
            sword.Transform.Rotation = Quaternion.Identity;
        }
        flip = null;
        isRotating = false;
    }

    // The engine keeps only the world position across a change of parent; a turn must keep the rotation too.
    private static void Reparent(Transform t, Transform? parent)
    {
        var turned = t.Rotation;
        t.SetParent(parent, worldPositionStays: true);
        t.Rotation = turned;
    }

    public Vector3 ReturnSwordLinePoint(float s) =>
        sword_top == null ? Vector3.Zero : CameraControl.GetPoint(sword_top.Position, sword_middle!.Position, sword_bottom!.Position, s);
}
