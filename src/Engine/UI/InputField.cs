namespace Kagemi.Engine;

public enum InputLineType { SingleLine, MultiLine }

/// <summary>
/// A text entry: tap to focus, type any Unicode text, Backspace, arrows, Ctrl+V to paste.
/// Enter (single line), Esc or losing focus ends the editing; <see cref="OnEndEdit"/> then runs
/// once with the final text. Read-only and non-interactable fields take no focus.
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler, ISelectHandler
{
    private string text = "";
    public Text? TextComponent;
    public Graphic? Placeholder;
    /// <summary>
    /// Most characters the field holds, counted as the user sees them; 0 for no limit. A character
    /// may be one letter under any number of marks, so the field also holds no more than
    /// <see cref="UnitsPerCharacter"/> UTF-16 code units per character of the limit.
    /// </summary>
    public int CharacterLimit;

    /// <summary>Code units a limit allows per character: room for emoji sequences and a few marks, not a flood of them.</summary>
    public const int UnitsPerCharacter = 8;

    private int UnitLimit => CharacterLimit > int.MaxValue / UnitsPerCharacter ? int.MaxValue : CharacterLimit * UnitsPerCharacter;
    public InputLineType LineType = InputLineType.SingleLine;
    public bool ReadOnly;
    public UIEvent<string> OnValueChanged = new();
    public UIEvent<string> OnEndEdit = new();

    /// <summary>Seconds of one on-and-off cycle of the caret.</summary>
    public float CaretBlinkPeriod = 1f;
    public float CaretWidth = 3f;

    private int caret;
    private bool editing;
    private float blinkStart;
    // Frame counts start again with each runtime, so the mark remembers whose frame it was.
    private static (Runtime? Runtime, int Frame) keyboard;

    /// <summary>Where typing goes, as an index into <see cref="Value"/>; always between two characters.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = TextElements.Snap(text, value);
            blinkStart = Time.Now;
        }
    }

    public bool IsFocused => editing && EventSystem.Current?.Selected == GameObject;

    public bool IsMultiLine => LineType == InputLineType.MultiLine;

    /// <summary>
    /// Whether a field had the keyboard at some point of this frame, so that a page's own keys
    /// (Esc for back, Enter for OK) can leave the key to the field that ended its editing with it.
    /// </summary>
    public static bool KeyboardTakenThisFrame =>
        keyboard == (Runtime.CurrentOrNull, Time.FrameCount) || EventSystem.Current?.Selected?.GetComponent<InputField>() is { IsFocused: true };

    private static void MarkKeyboard() => keyboard = (Runtime.CurrentOrNull, Time.FrameCount);

    public string Value
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string v, bool notify, int? newCaret = null)
    {
        v ??= "";
        if (CharacterLimit > 0) v = TextElements.Take(v, CharacterLimit, UnitLimit);
        if (v == text) { Refresh(); return; }
        text = v;
        caret = TextElements.Snap(text, newCaret ?? Math.Min(caret, text.Length));
        blinkStart = Time.Now;
        Refresh();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool CanEdit => !ReadOnly && IsInteractable();

    private void Refresh()
    {
        if (TextComponent != null)
        {
            // What a person typed is shown as typed, markup and all.
            TextComponent.UserText = true;
            if (!IsMultiLine) TextComponent.WordWrap = false;
            TextComponent.Value = text;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    // Code that builds a field may give it its text and placeholder after adding it.
    protected override void OnStart() => Refresh();

    protected override void OnDisabled()
    {
        // Leave the event system's focus too, so the next tap focuses the field afresh.
        if (EventSystem.Current is { } es && es.Selected == GameObject) es.SetSelected(null);
        EndSession();
    }

    protected override void OnCloned()
    {
        editing = false;
        scrollX = 0;
    }

    public void OnPointerClick(PointerEventData e) { }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsFocused) CaretPosition = IndexAt(e.Position);
    }

    public void OnSelect()
    {
        if (!CanEdit)
        {
            if (EventSystem.Current is { } es && es.Selected == GameObject) es.SetSelected(null);
            return;
        }
        editing = true;
        MarkKeyboard();
        CaretPosition = text.Length;
        Refresh();
        EnsureCaretGraphic();
    }

    public void OnDeselect() => EndSession();

    /// <summary>Gives the field the keyboard as a tap on it does.</summary>
    public void Focus() => EventSystem.Current?.SetSelected(GameObject);

    /// <summary>Ends the editing as losing focus does.</summary>
    public void EndEditing()
    {
        if (EventSystem.Current is { } es && es.Selected == GameObject) es.SetSelected(null);
        else EndSession();
    }

    private void EndSession()
    {
        if (!editing) return;
        editing = false;
        MarkKeyboard();
        ResetScroll();
        OnEndEdit.Invoke(text);
    }
}
