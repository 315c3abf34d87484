/*
 * Drives an InputField through simulated taps, typing, shortcuts and a clipboard, then checks its
 * value, caret, focus and events. Each test makes its own TestScene and calls Build for the field.
 * Tests that send input first step the host once, then tap the field to focus it, because typed
 * text reaches only a focused field. Record gathers what an event reports, in order, so a test can
 * compare the whole sequence and catch an extra or missing report.
 */
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>An 800 × 100 field at canvas (100, 1000) with a masked text area, a placeholder and the text; size-36 glyphs.</summary>
    private static InputField Build(TestScene t, string name = "Field", float y = 1000)
    {
        // The defaults cover canvas y 1000 to 1100 and "Other" at 500 covers 500 to 600, so the
        // two never overlap, and a tap at (50, 50) misses both.
        var o = Box(name, t.Canvas(), 100, y, 800, 100);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        // Both labels hang under this object, which gives the path "Field/Text Area/Text" that
        // tests look up.
        var area = Fill("Text Area", o);
        area.AddComponent<RectMask>();
        field.Placeholder = Label("Placeholder", area, "入力してください");
        field.TextComponent = Label("Text", area, "");
        return field;
    }

    /// <summary>
    /// The list keeps filling after the return, but holds nothing raised before the call; tests
    /// therefore choose when to start recording.
    /// </summary>
    private static List<T> Record<T>(UIEvent<T> e)
    {
        var list = new List<T>();
        e.AddListener(list.Add);
        return list;
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_keeps_every_character_whole()
    {
        using var t = new TestScene();
        var field = Build(t);
        var changes = Record(field.OnValueChanged);
        t.Host.Step();

        t.Host.Tap("Field");
        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, EventSystem.Current!.Selected);
        t.Host.Type("日本");
        t.Host.Type("😀");                              // a surrogate pair
        // The text is four code units long here, so a step of one unit would leave the caret at 3,
        // inside the pair.
        t.Host.PressKey(Key.Left);                       // steps over both halves
        Assert.Equal(2, field.CaretPosition);
        t.Host.Type("刀");
        Assert.Equal("日本刀😀", field.Value);
        // The caret stands between 刀 and the emoji after the insertion, so it has to pass the
        // emoji before Backspace can remove it.
        t.Host.PressKey(Key.Right);
        t.Host.PressKey(Key.Backspace);                  // removes the emoji, not half of it
        Assert.Equal("日本刀", field.Value);
        t.Host.Type("か\u3099");                         // a kana with a combining sound mark
        t.Host.PressKey(Key.Backspace);
        Assert.Equal("日本刀", field.Value);
        // Delete takes the character after the caret, here 日, and End brings the caret back so the
        // tagged text is appended.
        t.Host.PressKey(Key.Home);
        t.Host.PressKey(Key.Delete);
        t.Host.PressKey(Key.End);
        t.Host.Type("<b>銘</b>");

        Assert.Equal("本刀<b>銘</b>", t.Host.TextOf("Field/Text Area/Text"));   // shown as typed
        Assert.True(field.TextComponent!.UserText);
        Assert.False(field.TextComponent.RichText);
        // One entry per edit: a Type call with several characters reports once, and Left, Right,
        // Home and End report nothing.
        Assert.Equal(["日本", "日本😀", "日本刀😀", "日本刀", "日本刀か\u3099", "日本刀", "本刀", "本刀<b>銘</b>"], changes);
    }

    [Theory]
    [InlineData(false, "c😀d\r\ne", "abc😀d", "abc😀d")]   // line breaks dropped, then cut to five characters
    [InlineData(true, "c\r\nde", "abc\nd", "abc\nd")]       // a line break counts as one
    [InlineData(false, "\t", "ab", "abxyz")]                 // control characters never go in
    public void Pasting_and_typing_fit_the_line_type_and_the_character_limit(bool multiLine, string clipboard, string pasted, string typed)
    {
        using var t = new TestScene();
        var field = Build(t);
        field.CharacterLimit = 5;
        field.LineType = multiLine ? InputLineType.MultiLine : InputLineType.SingleLine;
        field.Value = "ab";
        t.Host.Services.ClipboardText = clipboard;
        t.Host.Step();

        t.Host.Tap("Field");
        // The limit of five leaves room for three more after "ab": c, 😀 and d in the first row, c,
        // the break and d in the second, so e is cut in both.
        t.Host.PressKey(Key.V, control: true);
        Assert.Equal(pasted, field.Value);
        // The first two rows are already full and refuse all of it; the third still holds two
        // characters, so x, y and z fit exactly.
        t.Host.Type("xyz");
        Assert.Equal(typed, field.Value);
    }

    [Fact]
    public void Code_that_sets_a_text_over_the_limit_gets_it_cut_between_characters()
    {
        using var t = new TestScene();
        var field = Build(t);
        field.CharacterLimit = 3;
        // Four characters in seven code units. The limit counts an emoji as one, so three
        // characters in five code units remain.
        field.Value = "刀😀😀😀";
        Assert.Equal("刀😀😀", field.Value);
    }

    [Fact]
    public void Marks_piled_on_one_letter_stop_at_the_code_units_the_limit_allows()
    {
        using var t = new TestScene();
        var field = Build(t);
        field.CharacterLimit = 4;
        // A second limit beside the character count: the code units the whole text may take, in
        // proportion to CharacterLimit.
        var cap = 4 * InputField.UnitsPerCharacter;

        field.Value = "刀" + new string('\u0301', 1_000_000);         // one character to the eye
        Assert.Equal("", field.Value);                                   // refused whole, never cut inside it
        // The kept part is 6 + 2 = 8 code units, and the last emoji with its marks would add 102.
        // That is three characters, under the limit of four, so only the code unit cap can drop
        // the last one.
        field.Value = "刀" + new string('\u0301', 5) + "😀😀" + new string('\u0301', 100);
        Assert.Equal("刀" + new string('\u0301', 5) + "😀", field.Value);   // the last one does not fit whole
        t.Host.Step();

        t.Host.Tap("Field");
        t.Host.PressKey(Key.End);
        // The marks join the emoji before the caret and add no character, so the cap alone has to
        // stop them. The checks fix the bound and the untouched start, not how many marks get in.
        t.Host.Type(new string('\u0301', 3 * cap));
        Assert.True(field.Value.Length <= cap, $"{field.Value.Length} code units in a field of {cap}");
        Assert.StartsWith("刀" + new string('\u0301', 5) + "😀", field.Value);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("tap elsewhere")]
    [InlineData("tap another field")]
    [InlineData("page hidden")]
    public void Each_editing_session_ends_exactly_once_with_the_final_text(string how)
    {
        using var t = new TestScene();
        var field = Build(t);
        var other = Build(t, "Other", 500);
        var ends = Record(field.OnEndEdit);
        t.Host.Step();

        t.Host.Tap("Field");
        t.Host.Type("正宗");
        Assert.Empty(ends);
        switch (how)
        {
            case "enter": t.Host.PressKey(Key.Enter); break;
            case "escape": t.Host.PressKey(Key.Escape); break;
            case "tap elsewhere": t.Host.TapAt(new(50, 50)); break;
            case "tap another field": t.Host.Tap("Other"); break;
            // No key or tap ends the session here; deactivating the object does, and a frame runs
            // before the check.
            case "page hidden": field.GameObject.SetActive(false); t.Host.Step(); break;
        }
        Assert.Equal(["正宗"], ends);
        Assert.False(field.IsFocused);
        Assert.Equal(how == "tap another field", other.IsFocused);
        if (how is "enter" or "escape")
        {
            // The flag covers the frame that handled the key and is down again one step later.
            Assert.True(InputField.KeyboardTakenThisFrame);   // the page's own Esc/Enter leaves this key alone
            t.Host.Step();
            Assert.False(InputField.KeyboardTakenThisFrame);
        }

        // With "tap another field" the x goes into Other and the second tap ends that session; in
        // the other cases nothing has focus. Either way this field must neither change nor report
        // again.
        t.Host.Type("x");
        t.Host.TapAt(new(50, 50));
        Assert.Equal("正宗", field.Value);
        Assert.Equal(["正宗"], ends);

        // Needed only after "page hidden", and without effect where the object is still active.
        field.GameObject.SetActive(true);
        t.Host.Tap("Field");                           // a new session
        Assert.True(field.IsFocused);
        t.Host.PressKey(Key.Enter);
        // A session without any typing still reports its text when it ends.
        Assert.Equal(["正宗", "正宗"], ends);
    }

    [Fact]
    public void A_multi_line_field_takes_Enter_as_a_line_break_and_ends_on_Ctrl_Enter()
    {
        using var t = new TestScene();
        var field = Build(t);
        field.LineType = InputLineType.MultiLine;
        var ends = Record(field.OnEndEdit);
        t.Host.Step();

        t.Host.Tap("Field");
        t.Host.Type("一");
        t.Host.PressKey(Key.Enter);
        t.Host.Type("二");
        Assert.True(field.IsFocused);
        // With control held, Enter adds no second break, so the reported text has just the one
        // typed before.
        t.Host.PressKey(Key.Enter, control: true);
        Assert.Equal(["一\n二"], ends);
        Assert.Equal(2, field.TextComponent!.Layout().Lines.Count);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        using var t = new TestScene();
        Build(t);
        t.Host.Step();
        Assert.Contains("入力してください", t.Host.VisibleTexts());

        // Focus alone must not hide the placeholder; only the text being empty or not decides it.
        t.Host.Tap("Field");
        Assert.Contains("入力してください", t.Host.VisibleTexts());
        t.Host.Type("a");
        Assert.DoesNotContain("入力してください", t.Host.VisibleTexts());
        Assert.Contains("a", t.Host.VisibleTexts());
        t.Host.PressKey(Key.Backspace);
        Assert.Contains("入力してください", t.Host.VisibleTexts());
    }

    [Theory]
    [InlineData("read only")]
    [InlineData("not interactable")]
    [InlineData("frozen page")]
    public void A_field_that_cannot_be_edited_takes_no_focus_and_no_typing(string why)
    {
        using var t = new TestScene();
        var field = Build(t);
        var other = Build(t, "Other", 500);
        field.Value = "固定";
        switch (why)
        {
            case "read only": field.ReadOnly = true; break;
            case "not interactable": field.Interactable = false; break;
            // The group sits on the field's own object and blocks it without touching the field's
            // own settings.
            case "frozen page": field.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        var ends = Record(field.OnEndEdit);
        var otherEnds = Record(other.OnEndEdit);
        t.Host.Step();

        // Other gets the focus first, so the tap on the blocked field has a session to end: Other
        // reports once and nothing is left selected.
        t.Host.Tap("Other");
        t.Host.Tap("Field");                           // still takes the focus away from the other field
        Assert.False(field.IsFocused);
        Assert.Null(EventSystem.Current!.Selected);
        Assert.Single(otherEnds);
        t.Host.Type("変更");
        t.Host.PressKey(Key.Backspace);
        t.Host.PressKey(Key.Enter);
        Assert.Equal("固定", field.Value);
        Assert.Empty(ends);
    }
}
