/*
 * Applies one frame of keyboard input to a focused field. OnUpdate turns typed text, pastes and
 * keys into inserts, deletions and caret moves, in a fixed order. Each edit builds a whole new
 * string and hands it with a new caret to SetText, which refreshes the display and raises
 * OnValueChanged if the text changed.
 */
using System.Text;

namespace Kagemi.Engine;

public sealed partial class InputField
{
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsFocused) return;
        MarkKeyboard();
        // Editing rights can go while the field has focus, so they are checked before any key is
        // applied.
        if (!CanEdit) { EndEditing(); return; }

        // Text first, so that Enter in the same frame ends the editing with what was typed.
        if (Input.TypedText.Length > 0) Insert(Input.TypedText);
        if (Input.Control && Input.GetKeyDown(Key.V)) Insert(Platform.ClipboardText);
        if (Input.GetKeyDown(Key.Backspace)) DeleteBackward();
        if (Input.GetKeyDown(Key.Delete)) DeleteForward();
        if (Input.GetKeyDown(Key.Left)) CaretPosition = TextElements.Previous(text, caret);
        if (Input.GetKeyDown(Key.Right)) CaretPosition = TextElements.Next(text, caret);
        if (Input.GetKeyDown(Key.Home)) CaretPosition = Input.Control ? 0 : LineStart(caret);
        if (Input.GetKeyDown(Key.End)) CaretPosition = Input.Control ? text.Length : LineEnd(caret);
        if (Input.GetKeyDown(Key.Enter))
        {
            if (IsMultiLine && !Input.Control) Insert("\n");
            else { EndEditing(); return; }
        }
        if (Input.GetKeyDown(Key.Escape)) EndEditing();
    }

    /// <summary>Inserts at the caret what may go into this field, up to the character limit.</summary>
    private void Insert(string s)
    {
        s = Clean(s);
        if (s.Length == 0) return;
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - TextElements.Count(text);
            var unitRoom = UnitLimit - text.Length;
            if (room <= 0 || unitRoom <= 0) return;
            // Cuts the insertion here because SetText trims the end of the whole string, which
            // would lose text after the caret. With a limit of 10 and 8 characters held, at most 2
            // go in.
            s = TextElements.Take(s, room, unitRoom);
            if (s.Length == 0) return;
        }
        SetText(text[..caret] + s + text[caret..], true, caret + s.Length);
    }

    /// <summary>Line breaks as "\n" (dropped in a single-line field) and no other control characters.</summary>
    private string Clean(string s)
    {
        // Pairs go first, or "\r\n" would become two breaks.
        s = s.Replace("\r\n", "\n").Replace('\r', '\n');
        var b = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c == '\n') { if (IsMultiLine) b.Append(c); continue; }
            if (char.IsControl(c)) continue;
            b.Append(c);
        }
        return b.ToString();
    }

    private void DeleteBackward()
    {
        if (caret == 0) return;
        var from = TextElements.Previous(text, caret);
        SetText(text[..from] + text[caret..], true, from);
    }

    private void DeleteForward()
    {
        if (caret >= text.Length) return;
        SetText(text[..caret] + text[TextElements.Next(text, caret)..], true, caret);
    }

    /// <summary>
    /// Searches from i - 1 so a break right at the caret is not counted. In "ab\ncd", 4 gives 3 and
    /// 2 gives 0, as a failed search returns -1.
    /// </summary>
    private int LineStart(int i) => i == 0 ? 0 : text.LastIndexOf('\n', i - 1) + 1;

    private int LineEnd(int i)
    {
        var n = text.IndexOf('\n', i);
        return n < 0 ? text.Length : n;
    }
}
