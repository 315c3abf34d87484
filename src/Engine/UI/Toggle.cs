namespace Kagemi.Engine;

/// <summary>An on/off control. Its <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    public Graphic? Graphic;
    public UIEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { RefreshGraphic(); return; }
        isOn = value;
        RefreshGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshGraphic();
    }

    // Code that builds a toggle may give it its check mark after adding it.
    protected override void OnStart() => RefreshGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }
}
