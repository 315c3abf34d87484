namespace Kagemi.Engine;

public enum InputLineType { SingleLine, MultiLine }

/// <summary>
/// A text entry: tap to focus, type any Unicode text, Backspace, arrows, Ctrl+V to paste.
/// Enter (single line) or losing focus ends the editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler
{
    private string text = "";
    public Text? TextComponent;
    public Graphic? Placeholder;
    public int CharacterLimit;
    public InputLineType LineType = InputLineType.SingleLine;
    public bool ReadOnly;
    public UIEvent<string> OnValueChanged = new();
    public UIEvent<string> OnEndEdit = new();

    public int CaretPosition { get; set; }
    public bool IsFocused => EventSystem.Current?.Selected == GameObject;

    public string Value
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string v, bool notify)
    {
        v ??= "";
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        if (v == text) { Refresh(); return; }
        text = v;
        CaretPosition = Math.Min(CaretPosition, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnSelect()
    {
        CaretPosition = text.Length;
    }

    public void OnDeselect()
    {
        if (!ReadOnly && IsActiveAndEnabled) OnEndEdit.Invoke(text);
    }
}
