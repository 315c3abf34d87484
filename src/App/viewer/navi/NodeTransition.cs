using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.NaviMode;

/// <summary>
/// The move of the camera, the light and the sword to the step's viewpoint along an easing curve,
/// counted in seconds, so it ends in the same pose after the same time at any frame rate.
/// </summary>
public sealed class NodeTransition : NodeListener, NodeBehaviour
{
    /// <summary>How near 0 or ±1 the z of the sword's turn must be to count as front or back: a file's −180° and float error both land there.</summary>
    private const float TurnTolerance = 1e-3f;
    /// <summary>Seconds short of the end that a move counts as ended.</summary>
    private const float EndTolerance = 1e-4f;

    public int easing;
    public float duration;
    public NodeObject camera = new();
    public NodeObject light = new();
    public NodeObject model = new();

    private GameObject? mainCamera, mainLight, mainModel;
    private GameObject? backgroundFront, backgroundBack, touchLightBaseFront, touchLightBaseBack;
    private NodeObject dupeCamera = new(), dupeLight = new(), dupeModel = new();
    private float animation;

    public bool IsComplete => animation >= duration;

    /// <summary>The file's curve; a number the table does not have moves evenly rather than stopping the tour.</summary>
    public Easing.Type Curve => Enum.IsDefined((Easing.Type)easing) ? (Easing.Type)easing : Easing.Type.Linear;

    public void Load()
    {
        mainCamera = InGame.CurrentCamera?.GameObject;
        mainLight = InGame.CurrentLight?.GameObject;
        mainModel = InGame.CurrentModel;
        backgroundFront = InGame.BackgroundFront;
        backgroundBack = InGame.BackgroundBack;
        touchLightBaseFront = InGame.TouchLightBaseFront;
        touchLightBaseBack = InGame.TouchLightBaseBack;
        dupeCamera = new NodeObject(mainCamera);
        dupeLight = new NodeObject(mainLight);
        dupeModel = new NodeObject(mainModel);
        animation = 0;
        camera.Initialize(mainCamera);
        light.Initialize(mainLight);
        model.Initialize(mainModel);
        if (duration <= 0 || (camera.Compare(dupeCamera) && model.Compare(dupeModel))) OnCompleted();
    }

    public void Unload() { }

    public void OnFrame()
    {
        if (animation >= duration) return;
        animation = MathF.Min(animation + Time.DeltaTime, duration);
        // Frame times summed in floats fall a hair short of the whole: that is the end, not one frame more.
        if (duration - animation < EndTolerance) animation = duration;
        var e = Math.Clamp(Easing.Lerp(Curve, animation / duration, 0, 1), 0, 1);
        SwitchBackgrounds();
        Pose(mainCamera, dupeCamera, camera, e);
        Pose(mainLight, dupeLight, light, e);
        Pose(mainModel, dupeModel, model, e);
        if (animation >= duration) OnCompleted();
    }

    public void OnCompleted()
    {
        animation = duration;
        SwitchBackgrounds();
        Pose(mainCamera, dupeCamera, camera, 1);
        Pose(mainLight, dupeLight, light, 1);
        Pose(mainModel, dupeModel, model, 1);
        Complete(true);
    }

    // The sword turned over about its length shows its back, lit from the back's stand.
    private void SwitchBackgrounds()
    {
        var z = MathF.Abs(model.Rotation.Z);
        if (z > 1 - TurnTolerance && backgroundFront is { ActiveSelf: true }) ShowSet(back: true);
        else if (z < TurnTolerance && backgroundBack is { ActiveSelf: true }) ShowSet(back: false);
    }

    private void ShowSet(bool back)
    {
        backgroundFront?.SetActive(!back);
        touchLightBaseFront?.SetActive(!back);
        backgroundBack?.SetActive(back);
        touchLightBaseBack?.SetActive(back);
    }

    private static void Pose(GameObject? target, NodeObject from, NodeObject to, float e)
    {
        if (target == null) return;
        target.Transform.Position = Vector3.Lerp(from.Position, to.Position, e);
        target.Transform.Rotation = e >= 1 ? to.Rotation : Quaternion.Lerp(from.Rotation, to.Rotation, e);
    }
}
