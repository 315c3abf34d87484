using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The busy overlay. It counts the busy operations that started and have not stopped yet; the
/// spinner shows when one starts and hides at every stop, while <see cref="Actived"/> stays true
/// until the last of them has stopped. Its progress panel shows a model download.
/// </summary>
public sealed partial class Indicator : Component
{
    /// <summary>The spinner turns a twelfth at a time, one turn a second, like a system spinner.</summary>
    private const int SpinSteps = 12;
    private const float TurnsPerSecond = 1f;

    private static Indicator? instance;
    private int counter;
    private readonly CanvasIndicator indicator = new();
    private readonly CanvasProgress progress = new();
    private Transform? spinner;
    private Text? progressLabel;
    private float spinTime;

    public static Indicator? Instance => instance;

    /// <summary>Whether any busy operation is still counted; the viewing scene waits while it is.</summary>
    public static bool Actived => instance != null && instance.counter != 0;

    protected override void OnCreated()
    {
        instance = this;
        indicator.obj = Part(GameObject, "Loading");
        spinner = indicator.obj?.Find("Image_spinner")?.Transform;
        progress.obj = Part(GameObject, "Progress");
        if (progress.obj != null)
        {
            progress.bar = Part(progress.obj, "DL/image_bar")?.Transform;
            progress.size = Part(progress.obj, "TMP_size")?.GetComponent<Text>();
            progressLabel = Part(progress.obj, "TMP_label")?.GetComponent<Text>();
        }
        InitLocale();
        indicator.obj?.SetActive(false);
        progress.obj?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (spinner == null || indicator.obj is not { ActiveInHierarchy: true }) return;
        spinTime += Time.DeltaTime;
        var step = (int)(spinTime * TurnsPerSecond * SpinSteps) % SpinSteps;
        // Counter-clockwise: the art's brightest dot leads and its trail fades behind it.
        spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.Tau / SpinSteps);
        // The spinner turns in steps, so the loop need only come back for the next one.
        const float stepLength = 1f / (TurnsPerSecond * SpinSteps);
        Runtime.Current.RequestFrameIn(stepLength - spinTime % stepLength);
    }

    /// <summary>Shows the spinner and counts one more busy operation.</summary>
    public static void Start()
    {
        if (instance == null) return;
        if (instance.indicator.obj is { ActiveSelf: false } spinnerPanel)
        {
            instance.spinTime = 0;
            spinnerPanel.SetActive(true);
        }
        instance.counter++;
    }

    /// <summary>Counts one busy operation less and hides the spinner; a stop without a start changes nothing.</summary>
    public static void Stop()
    {
        if (instance == null || instance.counter < 1) return;
        instance.counter--;
        instance.indicator.obj?.SetActive(false);
    }

    /// <summary>Sets the progress panel's label again after a language change.</summary>
    public static void InitLocale()
    {
        if (instance?.progressLabel is { } label) label.Value = i18n.Loading ?? "";
    }

    private static GameObject? Part(GameObject owner, string path)
    {
        var found = owner.Find(path);
        if (found == null)
            Log.Error($"The indicator overlay has nothing at '{owner.Path}/{path}' (the nearest is '{owner.Transform.NearestExisting(path)}'); put it back in UI/Parts/Canvas_indicator.");
        return found;
    }
}
