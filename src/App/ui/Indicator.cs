using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The busy overlay. It counts the busy operations that started and have not stopped yet; the
/// spinner shows when one starts and hides at every stop, while <see cref="Actived"/> stays true
/// until the last of them has stopped.
/// </summary>
public sealed class Indicator : Component
{
    private static Indicator? instance;
    private int counter;
    private GameObject? loading;
    private GameObject? progress;
    private Text? progressLabel;

    public static Indicator? Instance => instance;

    /// <summary>Whether any busy operation is still counted; the viewing scene waits while it is.</summary>
    public static bool Actived => instance != null && instance.counter != 0;

    protected override void OnCreated()
    {
        instance = this;
        loading = GameObject.Find("Loading");
        progress = GameObject.Find("Progress");
        progressLabel = progress?.Find("TMP_label")?.GetComponent<Text>();
        InitLocale();
        loading?.SetActive(false);
        progress?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public static void Start()
    {
        if (instance == null) return;
        if (instance.loading is { ActiveSelf: false } spinner) spinner.SetActive(true);
        instance.counter++;
    }

    public static void Stop()
    {
        if (instance == null || instance.counter < 1) return;
        instance.counter--;
        instance.loading?.SetActive(false);
    }

    /// <summary>Sets the progress panel's label again after a language change.</summary>
    public static void InitLocale()
    {
        if (instance?.progressLabel is { } label) label.Value = i18n.Loading ?? "";
    }
}
