using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.FreeMode;

/// <summary>
/// Free mode: the camera along the blade (its <see cref="CameraControl"/> sits beside it), the two
/// lights the visitor moves, the flip of the sword by a sideways flick or a twist, and the UI that
/// fades away while the sword is handled. The per-sword geometry comes from its free-mode data set.
/// </summary>
public sealed partial class FreeModeControl : Component, InGameBehaviour, IFreeModeControl
{
    public const string OBJECT_NAME = "FreeMode";
    /// <summary>The light formulas are stated in centimetres; the scene is in metres.</summary>
    public const float UNIT = 0.01f;
    public const float FLIP_SECONDS = 0.5f;
    public const float SHAKE_WEIGHT = 0.3f;
    /// <summary>Radians a second of smoothed twist that turn the sword over.</summary>
    public const float SHAKE_RATE = 4f;
    public const float GRAVITY_WEIGHT = 0.2f;
    public const float LIGHT_JUMP = 15f * UNIT;
    /// <summary>Pixels above the fingers where a jumping touch light lands.</summary>
    public const float LIGHT_ABOVE_FINGERS = 100f;
    public const float HIDE_SECONDS = 0.3f;
    public const float SHOW_SECONDS = 0.5f;

    public static FreeModeControl? Instance { get; private set; }

    private OperationMode operationMode = OperationMode.TOUCH;
    private bool frontback = true;
    private bool isRotating;
    private SetFreeModeData? freemodedataset;
    private Camera? camera;
    private GameObject? sword;
    private GameObject? sword_rotate;
    private GameObject? sword_line;
    private Transform? sword_top, sword_middle, sword_bottom;
    private CameraControl? cameraControl;
    private Vector3 moveLight_initPos, touchMoveLight_initPos;
    private Vector2 preGrav;
    private float rotationRateFilter;
    private bool bool_hideUI;
    private bool indicatorOwed;
    private bool messageShown;
    private readonly List<Graphic> list_hideUI = new();
    private readonly Dictionary<Graphic, float> shownAlpha = new();
    private readonly List<Fade> fades = new();
    private Flip? flip;

    public OperationMode Operation => operationMode;
    public bool Frontback => frontback;
    public bool IsRotating => isRotating;
    public bool IsLoaded => sword != null && freemodedataset != null;
    public bool HideUIState => bool_hideUI;
    public CameraControl? Camera => cameraControl;
    /// <summary>The data set or the camera path did not come: the visitor is told and led back.</summary>
    public bool DataMissing { get; private set; }

    /// <summary>The mode object the viewing scene runs in free mode: a root object of the viewing scene carrying both controllers.</summary>
    public static FreeModeControl Create() => new GameObject(OBJECT_NAME).AddComponent<FreeModeControl>();

    protected override void OnCreated() => Instance = this;

    public void Load()
    {
        CameraControl.CurrentCamera = () => InGame.CurrentCamera;
        CameraControl.CurrentAssetId = () => InGameLoader.Instance?.AssetId;
        camera = InGame.CurrentCamera;
        sword = InGame.CurrentModel;
        Indicator.Start();
        indicatorOwed = true;
        var gyro = VirtualInput.gyro;
        gyro.enabled = true;
        VirtualInput.compass.enabled = true;
        sword_rotate = new GameObject("SwordRotate");
        MakeSwordLine();
        MakeGUI();
        // Before the camera path can arrive: the controller measures its pixels on the canvas plane
        // as this camera sees it, so it must already look the way free mode looks, whichever file comes first.
        LookDown();
        cameraControl = AddComponent<CameraControl>();
        if (sword == null || camera == null || InGameLoader.Instance?.AssetId is not { } id)
        {
            ShowMissing();
            return;
        }
        LoadPlates(id);
        SetFreeModeData.Load(id, data =>
        {
            // A record that comes after this mode ended belongs to a finished viewing.
            if (IsDestroyed || sword == null) return;
            if (data == null) ShowMissing();
            else
            {
                freemodedataset = data;
                CompleteLoad();
            }
        }, InGame.ModePath);
    }

    private void MakeSwordLine()
    {
        sword_line = new GameObject("sword_line");
        Transform Point(string name)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(sword_line.Transform);
            return p.Transform;
        }
        sword_top = Point("point_top");
        sword_middle = Point("point_middle");
        sword_bottom = Point("point_bottom");
    }

    private void CompleteLoad()
    {
        var lc = freemodedataset!.LC;
        var sl = freemodedataset.SL;
        sword_line!.Transform.SetParent(sword!.Transform);
        sword_line.Transform.LocalPosition = Vector3.Zero;
        sword_line.Transform.LocalRotation = Quaternion.Identity;
        sword_top!.LocalPosition = sl.Top;
        sword_middle!.LocalPosition = sl.Middle;
        sword_bottom!.LocalPosition = sl.Bottom;
        // Children of the sword keep its layer, as everything under a shown model does.
        foreach (var t in sword_line.Transform.Descendants().Prepend(sword_line.Transform)) t.GameObject.Layer = sword.Layer;
        touchMoveLight_initPos = lc.TouchMoveLightPos;
        moveLight_initPos = lc.MoveLightPos;
        canvas_gui?.SetActive(true);
        // What the double tap fades: the bar and free mode's own UI, but not the light icon, which
        // shows only under moving fingers, nor a plate whose picture has not come (it joins when it does).
        if (InGameLoader.Instance?.canvas_top is { } bar)
            foreach (var g in bar.GameObject.GetComponentsInChildren<Graphic>())
                if (g != image_light) HideWithUI(g);
        Init();
    }

    private void Init()
    {
        sword!.Transform.Position = Vector3.Zero;
        sword.Transform.Rotation = Quaternion.Identity;
        sword_rotate!.Transform.Position = Vector3.Zero;
        sword_rotate.Transform.Rotation = Quaternion.Identity;
        LookDown();
        frontback = true;
        SetOperationMode(OperationMode.TOUCH);
        ChangeBackGround(true, false);
        ChangeStandLight(true, false);
        LightIconOff();
        StopIndicator();
    }

    // Straight down at the blade, the tip toward the top of the screen.
    private void LookDown()
    {
        if (camera != null) camera.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(90, 0, 0));
    }

    private void ShowMissing()
    {
        StopIndicator();
        DataMissing = true;
        if (messageShown) return;
        messageShown = true;
        var loader = InGameLoader.Instance;
        Dialog.Show(loader?.message_free_missing, 0, loader?.button_load_failed, null, () =>
        {
            if (!IsDestroyed) InGame.Unload();
        }, null, false, null);
    }

    // Only the start this mode still owes is stopped, so the busy count of the others stays right.
    private void StopIndicator()
    {
        if (!indicatorOwed) return;
        indicatorOwed = false;
        Indicator.Stop();
    }

    public void Unload()
    {
        StopIndicator();
        StopRotate();
        VirtualInput.gyro.enabled = false;
        VirtualInput.compass.enabled = false;
        fades.Clear();
        // The bar outlives this mode: what the double tap faded of it is shown and usable again.
        foreach (var g in list_hideUI)
        {
            if (g.IsDestroyed || Below(g.Transform, canvas_gui)) continue;
            UIImageUtility.Stop(g as Image);
            g.Color = g.Color.WithAlpha(ShownAlpha(g));
            if (g.GetComponent<Button>() is { } b) b.Interactable = true;
        }
        list_hideUI.Clear();
        shownAlpha.Clear();
        if (canvas_gui != null) GameObject.Destroy(canvas_gui);
        canvas_gui = null;
        if (sword_line != null) GameObject.Destroy(sword_line);
        if (sword_rotate != null) GameObject.Destroy(sword_rotate);
        sword = null;
        freemodedataset = null;
        if (Instance == this) Instance = null;
        GameObject.Destroy(GameObject);
    }

    /// <summary>Takes a graphic into what the double tap fades; it comes back to the alpha it has now, as designed.</summary>
    private void HideWithUI(Graphic g)
    {
        if (shownAlpha.ContainsKey(g)) return;
        shownAlpha[g] = g.Color.A;
        list_hideUI.Add(g);
    }

    private float ShownAlpha(Graphic g) => shownAlpha.TryGetValue(g, out var a) ? a : 1;

    private static bool Below(Transform? t, GameObject? root)
    {
        for (; t != null && root != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    public void OnFrame() { }
    public void OnLateFrame() { }

    protected override void OnUpdate()
    {
        StepFades();
        if (flip != null)
        {
            StepFlip();
            Runtime.Current.RequestRedraw();
            return;
        }
        if (cameraControl is { PathMissing: true } && !messageShown) ShowMissing();
        if (!IsLoaded || InGame.IsBusy || cameraControl is not { IsLoaded: true }) return;
        var cameraAt = camera!.Transform.Position;
        var touchAt = InGame.TouchMoveLight?.Transform.Position;
        ShakeCheck();
        cameraControl!.UpdateCameraControl();
        if (operationMode == OperationMode.ROT)
        {
            MoveLight();
            RotateBackground();
        }
        // The frame loop draws only on change: whatever moved asks for the next picture.
        if (flip != null || operationMode == OperationMode.ROT || cameraAt != camera.Transform.Position
            || touchAt != InGame.TouchMoveLight?.Transform.Position || VirtualInput.touchCount > 0)
            Runtime.Current.RequestRedraw();
    }
}
