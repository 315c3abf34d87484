using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The only door through which the viewer and the tutorial read fingers and device motion. It
/// passes the platform's values of the current frame as they are: on the desktop those come from
/// the mouse and keyboard mapping, on a touchscreen or with a motion sensor from the device.
/// </summary>
public static class VirtualInput
{
    /// <summary>The primary pointer; on a touchscreen, where the first finger is.</summary>
    public static Vector3 mousePosition =>
        Input.TouchCount > 0 ? new Vector3(Input.GetTouch(0).Position, 0) : new Vector3(Input.PointerPosition, 0);

    public static int touchCount => VirtualTouch.touchCount;

    public static VirtualTouch GetTouch(int index) => VirtualTouch.GetTouch(index);

    public static Vector3 acceleration => VirtualAcceleration.acceleration;

    public static VirtualGyroscope gyro => new();

    public static VirtualCompass compass => new();
}
