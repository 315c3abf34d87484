namespace Kagemi.Engine;

/// <summary>
/// A choice among options: tapping opens a list below it, tapping an option chooses it, tapping
/// anywhere else closes the list. The list is a copy of <see cref="Template"/> with one row per
/// option, put over everything else of the drop-down's canvas while it is open.
/// </summary>
public sealed partial class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    public List<string> Options = new();
    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText;
    /// <summary>A hidden object with one child option row that the list is made from.</summary>
    public GameObject? Template;
    public UIEvent<int> OnValueChanged = new();

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool IsExpanded { get; private set; }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > 0 ? Options[Math.Clamp(value, 0, Options.Count - 1)] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Prepare();
    }

    // Code that builds a drop-down may give it its caption and template after adding it.
    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        // The template is only a pattern; it shows as copies.
        if (Template is { ActiveSelf: true } && Template.Transform.Parent != null) Template.SetActive(false);
        RefreshShownValue();
    }
}
