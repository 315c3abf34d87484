using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// What the camera controller hands over to free mode when it runs on free mode's object: the
/// gestures that are free mode's own, and the blade line the camera keeps in view.
/// </summary>
public interface IFreeModeControl
{
    /// <summary>Two fingers moving together steer the touch light; <paramref name="start"/> marks the gesture's first frame.</summary>
    void ControlTouchMoveLightObj(Transform canvas, Camera camera, VirtualTouch touch0, VirtualTouch touch1, bool start, float cameraDepth);

    /// <summary>A sideways flick turns the sword over.</summary>
    void ChangeFrontback();

    /// <summary>A double tap hides or shows the UI.</summary>
    void ToggleHideUI();

    /// <summary>The world point at <paramref name="s"/> (0 to 1) on the blade line, as the sword now lies.</summary>
    Vector3 ReturnSwordLinePoint(float s);

    /// <summary>Any gesture other than the light swipe fades the touch light's icon.</summary>
    void LightIconOff();
}
