using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Turns finger gestures into camera movement over the sword. On free mode's object the camera
/// runs along the sword's camera path (a quadratic curve of three markers under a path object):
/// vertical swipes move it along the curve, horizontal ones pan the path, a pinch raises or lowers
/// it, and the flick, the double tap and the two-finger light swipe go to free mode. Elsewhere
/// (a tour's camera step) the camera sits on the path object and the swipes move that object.
/// It never turns the camera. The per-frame weights hold as stated at 60 frames a second and are
/// scaled by the frame time otherwise, so a gesture moves the camera the same at any screen rate.
/// </summary>
public sealed partial class CameraControl : Component
{
    public const string CAMERA_PASS = "InGame/CameraPass";
    /// <summary>The frame rate the per-frame weights below are stated for.</summary>
    public const float REFERENCE_RATE = 60f;

    public const float flick_time = 0.25f;
    public const float flick_distance = 50f;
    /// <summary>Pixels a second above which a sideways move early in a touch is left to the flick test.</summary>
    public const float FLICK_PAN_SPEED = 5000f;
    public const float k = 0.3f;
    public const float l = 0.1f;
    public const float doubleTap_coolTime = 1f;
    public const float INERTIA_DECAY = 0.9f;
    public const float INERTIA_STOP = 0.001f;
    public const float INERTIA_GAIN = 10f;
    /// <summary>Frames of unmoving fingers after which two fingers lock as a light swipe.</summary>
    public const float STILL_FRAMES = 10f;
    public const float LOCK = 0.8f;
    public const float PINCH_GAIN = 2f;
    /// <summary>The part of the viewport, from its bottom-left, the blade point must stay in.</summary>
    public const float VIEW_MARGIN = 0.1f;

    /// <summary>The camera the viewer draws with; the viewing scene points this at its current camera.</summary>
    public static Func<Camera?> CurrentCamera = () => Camera.Main;
    /// <summary>The asset id of the sword being viewed, or none when no viewing runs.</summary>
    public static Func<int?> CurrentAssetId = () => null;

    private OperationType operationType = OperationType.NONE;
    private Camera? camera;
    private float filter;
    private Vector2 startPos;
    private float duration;
    private float fingerCount;
    private float swipeOrPinch = 0.5f;
    private float swipeLightOrPinchCamera;
    // Counted in frames of the reference rate, so it may hold fractions.
    private float dot_0;
    private float doubleTap_duration;
    private bool bool_pushButton;
    private DATA_SET? dataset;
    private readonly List<GameObject> objectList = new();
    private GameObject? camerapass;
    private Vector3 preCamerapassPosition;
    private float t = 0.5f;
    private float t_init = 0.5f;
    private float front_limit = 100f;
    private float back_limit = 5f;
    private float inertialSpeed;
    private readonly Queue<float> queue_inertia = new(8);
    // Runs at the reference rate from the moment a touch lands, whatever the screen's rate.
    private readonly SteadySampler referenceClock = new(REFERENCE_RATE);
    private Transform? canvas_worldspace;
    private IFreeModeControl? freeModeControl;
    private bool indicatorOwed;
    private int loadToken;

    public bool IsLoaded => dataset != null;
    /// <summary>The camera path file did not arrive or does not read: the viewer says so and offers the way back.</summary>
    public bool PathMissing { get; private set; }
    public OperationType Operation => operationType;

    public Transform? camerapass_top { get; private set; }
    public Transform? camerapass_middle { get; private set; }
    public Transform? camerapass_bottom { get; private set; }

    public GameObject? ReturnCamerapass() => camerapass;
    public float ReturnT() => t;

    protected override void OnEnabled()
    {
        PathMissing = false;
        camera = CurrentCamera();
        if (CurrentAssetId() is not { } id || camera == null) return;
        Indicator.Start();
        indicatorOwed = true;
        var token = ++loadToken;
        DATA_SET.Load(id, set =>
        {
            // A path that arrives after the controller was switched off belongs to a finished viewing.
            if (token != loadToken || !IsActiveAndEnabled) return;
            if (set == null) PathMissing = true;
            else
            {
                dataset = set;
                CompleteLoad();
            }
            StopIndicator();
        });
    }

    protected override void OnDisabled()
    {
        loadToken++;
        StopIndicator();
        foreach (var o in objectList) GameObject.Destroy(o);
        objectList.Clear();
        camerapass = null;
        canvas_worldspace = null;
        camerapass_top = camerapass_middle = camerapass_bottom = null;
        dataset?.Unload();
        dataset = null;
    }

    // Only a start this controller still owes is stopped, so the busy count of others stays right.
    private void StopIndicator()
    {
        if (!indicatorOwed) return;
        indicatorOwed = false;
        Indicator.Stop();
    }

    private void CompleteLoad()
    {
        freeModeControl = GetComponent<IFreeModeControl>();
        SetOperationType(OperationType.NONE);
        var template = Resources.Load<GameObject>(CAMERA_PASS)
            ?? throw new InvalidOperationException($"The camera path template {CAMERA_PASS} is missing from the app's content; rebuild the app.");
        camerapass = GameObject.Instantiate(template);
        objectList.Add(camerapass);
        camerapass_top = Marker("camerapass_top");
        camerapass_middle = Marker("camerapass_middle");
        camerapass_bottom = Marker("camerapass_bottom");

        canvas_worldspace = Marker("Canvas_worldspace");
        objectList.Add(canvas_worldspace.GameObject);
        var turned = canvas_worldspace.Rotation;
        canvas_worldspace.SetParent(null, worldPositionStays: true);
        canvas_worldspace.Rotation = turned;
        canvas_worldspace.LocalPosition = new Vector3(0, -1, 0);

        var cp = dataset!.CP;
        front_limit = cp.Init;
        back_limit = cp.Near_limit;
        t_init = cp.T_init;
        camerapass.Transform.Position = Vector3.Zero;
        camerapass_top.LocalPosition = cp.Top;
        camerapass_middle.LocalPosition = cp.Middle;
        camerapass_bottom.LocalPosition = cp.Bottom;
        if (freeModeControl != null) InitCameraPos();
        else
        {
            camerapass.Transform.Position = camera!.Transform.Position;
            preCamerapassPosition = camerapass.Transform.Position;
        }
        SetFilter();
    }

    private Transform Marker(string name) =>
        camerapass!.Transform.Find(name)
        ?? throw new InvalidOperationException($"The camera path template {CAMERA_PASS} has no '{name}' (the nearest is '{camerapass.Transform.NearestExisting(name)}').");

    /// <summary>Puts the path object at its start height and the camera at the start place on the curve.</summary>
    public void InitCameraPos()
    {
        if (camerapass == null || camera == null) return;
        var p = camerapass.Transform.Position;
        camerapass.Transform.Position = p with { Y = front_limit };
        // What a pan or pinch falls back to must be a placement that was shown, not the origin.
        preCamerapassPosition = camerapass.Transform.Position;
        t = t_init;
        camera.Transform.Position = CurvePoint(t);
    }

    /// <summary>World units per screen pixel on the canvas plane, as the camera sees it.</summary>
    private void SetFilter()
    {
        if (canvas_worldspace == null || camera == null) return;
        canvas_worldspace.LocalPosition = Vector3.Zero;
        if (CanvasPlane.Raycast(canvas_worldspace, camera.ScreenPointToRay(Vector2.Zero), out var a)
            && CanvasPlane.Raycast(canvas_worldspace, camera.ScreenPointToRay(Vector2.UnitX), out var b))
            filter = Vector3.Distance(a.Point, b.Point);
    }

    private void SetOperationType(OperationType ot)
    {
        if (ot == OperationType.SWIPE2) inertialSpeed = 0;
        else
        {
            freeModeControl?.LightIconOff();
            if (ot != OperationType.NONE) inertialSpeed = 0;
        }
        operationType = ot;
    }

    private static bool IsOnGUI(Vector2 pos) => EventSystem.Current?.Raycast(pos) != null;

    protected override void OnUpdate()
    {
        if (!IsLoaded) return;
        duration += Time.DeltaTime;
        doubleTap_duration = MathF.Min(doubleTap_duration + Time.DeltaTime, 2 * doubleTap_coolTime);
        if (freeModeControl == null) UpdateCameraControl();
    }

    /// <summary>The quadratic curve through three points at <paramref name="s"/>, clamped to 0..1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float s)
    {
        s = Math.Clamp(s, 0, 1);
        var a = p0 + (p1 - p0) * s;
        var b = p1 + (p2 - p1) * s;
        return a + (b - a) * s;
    }

    private Vector3 CurvePoint(float s) => GetPoint(camerapass_top!.Position, camerapass_middle!.Position, camerapass_bottom!.Position, s);

    /// <summary>The camera on its path: at the curve's current place in free mode, on the path object otherwise.</summary>
    private void FollowPath() =>
        camera!.Transform.Position = freeModeControl == null ? camerapass!.Transform.Position : CurvePoint(t);

    private void PlaceCamera()
    {
        if (camera == null || camerapass == null) return;
        FollowPath();
        if (freeModeControl == null) return;
        if (KeepsBladeInView()) preCamerapassPosition = camerapass.Transform.Position;
        else
        {
            camerapass.Transform.Position = preCamerapassPosition;
            camera.Transform.Position = CurvePoint(t);
        }
    }

    private bool KeepsBladeInView()
    {
        var screen = camera!.WorldToScreenPoint(freeModeControl!.ReturnSwordLinePoint(t));
        // A point behind the camera is not in view, whatever its projection says.
        if (screen.Z <= 0) return false;
        var r = camera.PixelRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var x = (screen.X - r.X) / r.Width;
        var y = (screen.Y - r.Y) / r.Height;
        return x >= VIEW_MARGIN && x < 1 && y >= VIEW_MARGIN && y < 1;
    }
}
