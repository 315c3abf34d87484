/*
 * Moves free mode's two lights and fades its UI. SetOperationMode picks which light is active, and
 * operationMode then gates the rest: OnUpdate runs MoveLight and RotateBackground under ROT, while
 * ControlTouchMoveLightObj acts only under TOUCH. ToggleHideUI queues one fade per graphic in the
 * shared fades list, which StepFades advances at the start of each update. The light icon's fade
 * sits in the same list but follows the fingers, so the hiding code leaves it alone.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    /// <summary>Switches the light the visitor moves; both lights go back to where they start.</summary>
    public void SetOperationMode(OperationMode om)
    {
        // A request during a turn is dropped, not queued.
        if (isRotating) return;
        operationMode = om;
        SetActive(InGame.MoveLight, om == OperationMode.ROT);
        SetActive(InGame.TouchMoveLight, om == OperationMode.TOUCH);
        if (om == OperationMode.ROT)
        {
            ChangeStandLight(false, false);
            LightIconOff();
        }
        else ChangeStandLight(frontback, !frontback);
        if (InGame.TouchMoveLight is { } touch) touch.Transform.Position = touchMoveLight_initPos;
        // MoveLight rewrites only X and Z, so the tilt light's height comes from here.
        if (InGame.MoveLight is { } tilt) tilt.Transform.Position = moveLight_initPos;
        ShowOperationMode();
    }

    public void ChangeBackGround(bool front, bool back)
    {
        SetActive(InGame.BackgroundFront, front);
        SetActive(InGame.BackgroundBack, back);
    }

    public void ChangeStandLight(bool front, bool back)
    {
        SetActive(InGame.TouchLightBaseFront, front);
        SetActive(InGame.TouchLightBaseBack, back);
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }

    /// <summary>
    /// Needs the data set; OnUpdate returns before MoveLight until it is loaded.
    /// </summary>
    private float MoveLightDif => frontback ? freemodedataset!.LC.MoveLightDif_front : freemodedataset!.LC.MoveLightDif_back;
    private float TouchMoveLightDif => frontback ? freemodedataset!.LC.TouchMoveLightDif_front : freemodedataset!.LC.TouchMoveLightDif_back;

    /// <summary>The tilt light follows smoothed gravity: sideways by up to 50 cm, along the blade by up to 220 cm from 100 cm.</summary>
    private void MoveLight()
    {
        if (InGame.MoveLight is not { } light) return;
        var g = VirtualInput.gyro.gravity;
        // Each call keeps 80% of the old value: a step from 0 to 1 gives 0.2, 0.36, 0.488.
        preGrav = new Vector2(
            (1 - GRAVITY_WEIGHT) * preGrav.X + GRAVITY_WEIGHT * g.X,
            (1 - GRAVITY_WEIGHT) * preGrav.Y + GRAVITY_WEIGHT * g.Y);
        var p = light.Transform.Position;
        // Smoothed gravity of 0.5 sideways gives 0.25 m plus the side's offset, which is already
        // in metres; -0.5 along the blade gives (-110 + 100) cm, or -0.1 m.
        light.Transform.Position = new Vector3(preGrav.X * 50 * UNIT + MoveLightDif, p.Y, (preGrav.Y * 220 + 100) * UNIT);
    }

    /// <summary>The backgrounds lean with the phone's acceleration.</summary>
    private static void RotateBackground()
    {
        var a = VirtualInput.acceleration;
        var turn = QuaternionMath.FromEulerDegrees(new Vector3(a.Y * 15, 0, a.X * -15));
        foreach (var bg in new[] { InGame.BackgroundFront, InGame.BackgroundBack })
            if (bg != null) bg.Transform.Rotation = turn;
    }

    public void ControlTouchMoveLightObj(Transform canvas, Camera camera, VirtualTouch touch0, VirtualTouch touch1, bool start, float cameraDepth)
    {
        if (operationMode != OperationMode.TOUCH || InGame.TouchMoveLight is not { } light) return;
        var m = (touch0.position + touch1.position) / 2;
        // The canvas is the plane the rays are cast on, so it is put back to its local origin
        // before measuring.
        canvas.LocalPosition = Vector3.Zero;
        if (!WorldUnder(canvas, camera, m, out var w)) return;
        if (start) LightIconOn(m);
        else if (image_light?.RectTransform is { } icon) icon.AnchoredPosition = m;
        if (start && Vector3.Distance(light.Transform.Position, w) > LIGHT_JUMP)
        {
            // The light jumps to just above the fingers, at its start height.
            if (!WorldUnder(canvas, camera, m + new Vector2(0, LIGHT_ABOVE_FINGERS), out var w2)) return;
            light.Transform.Position = new Vector3(w2.X + TouchMoveLightDif, touchMoveLight_initPos.Y, w2.Z);
            return;
        }
        // Taking each finger's movement off its position gives last frame's midpoint, so w - wp is
        // the fingers' travel on the plane.
        var mp = (touch0.position - touch0.deltaPosition + touch1.position - touch1.deltaPosition) / 2;
        if (!WorldUnder(canvas, camera, mp, out var wp)) return;
        // Further than the fingers when the camera is close, and near the top and bottom of the screen.
        var depth = cameraDepth / UNIT;
        var height = camera.PixelRect.Height;
        // At a depth of 14 cm the first term is 0.22 + 0.83 = 1.05; the second runs from 1 at
        // mid-screen to 2 at either edge, so the light moves 1.05 to 2.1 times as far as the
        // fingers.
        var factor = (MathF.Pow(0.22f, depth / 10 - 0.4f) + 0.83f) * (MathF.Abs(m.Y / (height * 0.5f) - 1) + 1);
        light.Transform.Position += (w - wp) * factor;
    }

    /// <summary>
    /// On a miss this returns false and world is only a default, so callers must stop there.
    /// </summary>
    private static bool WorldUnder(Transform canvas, Camera camera, Vector2 screen, out Vector3 world)
    {
        var ok = CanvasPlane.Raycast(canvas, camera.ScreenPointToRay(screen), out var hit);
        world = ok ? hit.Point : default;
        return ok;
    }


    public void ToggleHideUI()
    {
        bool_hideUI = !bool_hideUI;
        HideUI(bool_hideUI);
    }

    /// <summary>Fades the viewer's UI out while the sword is handled, and back in.</summary>
    private void HideUI(bool hide)
    {
        // Drops unfinished UI fades, so that no graphic is driven by two at once.
        fades.RemoveAll(f => f.Graphic != image_light);
        foreach (var g in list_hideUI)
        {
            if (g.IsDestroyed) continue;
            // Showing starts from the alpha reached so far, so a half-hidden UI comes back without
            // a jump.
            fades.Add(hide ? new Fade(g, 1, 0, HIDE_SECONDS) : new Fade(g, g.Color.A, ShownAlpha(g), SHOW_SECONDS));
            if (hide || g.GetComponent<Button>() is not { } b) continue;
            // The button of the light in use stays spent when the UI comes back.
            var name = b.GameObject.Name;
            b.Interactable = name.Contains("rot", StringComparison.Ordinal) ? operationMode == OperationMode.TOUCH
                : name.Contains("touch", StringComparison.Ordinal) ? operationMode == OperationMode.ROT
                : true;
        }
    }

    private void StepFades()
    {
        if (fades.Count == 0) return;
        // Runs backwards because RemoveAt shifts the later entries.
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (!fades[i].Step(Time.DeltaTime)) continue;
            // Buttons go dead only once fully faded out, and only if the UI is still meant to be
            // hidden.
            if (bool_hideUI && fades[i].Graphic != image_light && fades[i].Graphic.GetComponent<Button>() is { } b) b.Interactable = false;
            fades.RemoveAt(i);
        }
        // Also reached on the update that ends the last fade, so its final alpha gets drawn.
        Runtime.Current.RequestRedraw();
    }
}
