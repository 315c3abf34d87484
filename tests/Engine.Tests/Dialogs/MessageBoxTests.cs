/*
 * Drives the engine's message box through the headless host, as a user would: by taps, keys and
 * the wheel. MessageBox.Show queues a box, a Step brings it up, and its answer reaches the
 * callback as the index of the button or as Cancelled. The tests check that an open box blocks the
 * page below, that boxes queue in order, and that long text stays reachable. The box state is
 * static and starts empty with each new runtime, so a test must create its TestScene before it
 * calls Show.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.Dialogs;

public class MessageBoxTests
{
    private const string Window = "MessageBox/Window";
    private const string Positive = Window + "/Button_positive";
    private const string Negative = Window + "/Button_negative";

    /// <summary>A page with one large button in the middle of the screen, on a canvas sorted high.</summary>
    private static Button Page(TestScene t, Action onClick)
    {
        var canvas = t.Canvas();
        // Sorted high so that the box has to come out above even such a canvas, both when drawn
        // and when tapped.
        canvas.GetComponent<Canvas>()!.SortOrder = 1000;
        var button = Button("Page button", canvas, 0, 0, 1080, 1920);
        button.OnClick.AddListener(onClick);
        return button;
    }

    [Fact]
    public void A_one_button_box_covers_the_page_until_its_button_is_tapped()
    {
        using var t = new TestScene();
        var pageTaps = 0;
        Page(t, () => pageTaps++);
        var answers = new List<int>();
        t.Host.Step();

        MessageBox.Show("影見", "通信に失敗しました。(E4012)", ["トップへ"], answers.Add);
        t.Host.Step();

        Assert.Equal(new MessageBoxOnScreen("影見", "通信に失敗しました。(E4012)", ["トップへ"]), t.Host.ReadMessageBox());
        // A lone button takes the positive place, and no negative object is there at all.
        Assert.Null(t.Host.TryFind(Negative));
        // Beside the box, on the box's panel, and on the page's button where the box does not cover it.
        foreach (var p in new Vector2[] { new(540, 100), Center(t.Host.Find(Window)), new(20, 1900) })
            t.Host.TapAt(p);
        Assert.Equal(0, pageTaps);
        Assert.Empty(answers);
        Assert.True(MessageBox.IsOpen);

        // The box is drawn last, above the page's canvas, with its title in bold.
        var drawn = t.Runtime.LastDrawList;
        // Quads are listed in drawing order, so the last one lies on top of the others.
        Assert.Equal(t.Host.Find(Positive), drawn.Quads[^1].Source);
        Assert.True(drawn.Runs.Single(r => r.Source?.Name == "Text_title").Bold);

        t.Host.AnswerMessageBox("トップへ");
        Assert.Equal([0], answers);
        Assert.False(MessageBox.IsOpen);
        Assert.Null(t.Host.ReadMessageBox());

        // The same point was blocked above; now it reaches the page, which shows that the box left
        // no cover behind.
        t.Host.TapAt(new(540, 100));
        Assert.Equal(1, pageTaps);
        Assert.Equal([0], answers);
    }

    [Theory]
    [InlineData("positive", 0)]
    [InlineData("negative", 1)]
    public void A_two_button_box_puts_the_positive_button_on_the_right_and_reports_which_was_tapped(string which, int expected)
    {
        using var t = new TestScene();
        var answers = new List<int>();
        MessageBox.Show("題", "保存しますか。", ["保存", "やめる"], answers.Add);
        t.Host.Step();

        Assert.Equal(["保存", "やめる"], t.Host.ReadMessageBox()!.Buttons);
        var positive = t.Host.Find(Positive).RectTransform!.CanvasRect;
        var negative = t.Host.Find(Negative).RectTransform!.CanvasRect;
        // Index 0 is the positive button although it stands on the right, so the order of the
        // labels runs against the order on screen.
        Assert.True(negative.XMax < positive.X, "the negative button sits left of the positive one");
        Assert.Equal(positive.Y, negative.Y);
        var window = t.Host.Find(Window).RectTransform!.CanvasRect;
        Assert.True(window.Contains(positive.Min) && window.Contains(negative.Max), "both buttons are inside the box");

        t.Host.Tap(which == "positive" ? Positive : Negative);
        Assert.Equal([expected], answers);
    }

    [Theory]
    [InlineData(false, "Esc", null)]
    [InlineData(true, "Esc", MessageBox.Cancelled)]
    [InlineData(false, "beside", null)]
    [InlineData(true, "beside", MessageBox.Cancelled)]
    [InlineData(false, "Enter", 0)]
    [InlineData(true, "Enter", 0)]
    public void Enter_presses_the_positive_button_and_only_a_cancellable_box_can_be_dismissed(bool cancelable, string how, int? expected)
    {
        using var t = new TestScene();
        var answers = new List<int>();
        MessageBox.Show("題", "本文", ["はい", "いいえ"], answers.Add, cancelable);
        t.Host.Step();

        if (how == "beside") t.Host.TapAt(new(540, 60));
        else t.Host.PressKey(how == "Esc" ? Key.Escape : Key.Enter);
        t.Host.Step();

        // A null expectation means that no answer was given and the box is still open; otherwise
        // the list must hold exactly that one value.
        Assert.Equal(expected is { } e ? [e] : [], answers);
        Assert.Equal(expected == null, MessageBox.IsOpen);
    }

    [Fact]
    public void A_key_pressed_before_the_box_came_up_does_not_answer_it_and_a_field_below_loses_the_keyboard()
    {
        using var t = new TestScene();
        var canvas = t.Canvas();
        var field = Box("Field", canvas, 100, 1600, 800, 100);
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        input.TextComponent = Label("Text", field, "");
        var answers = new List<int>();
        t.Host.Step();
        t.Host.Tap("Field");
        Assert.True(input.IsFocused);

        // The reply that raises the box is handled in the same frame as a key press the user made earlier.
        t.Runtime.Post(() => MessageBox.Show("題", "本文", ["OK"], answers.Add));
        // Runs the frame that takes in both the posted box and this key. The key was down before
        // the box was shown, so it must not press OK.
        t.Host.PressKey(Key.Enter);
        Assert.True(MessageBox.IsOpen);
        Assert.Empty(answers);
        // The box takes the selection away from the field, so the typed character below goes
        // nowhere and the value stays empty.
        Assert.Null(EventSystem.Current!.Selected);

        t.Host.Type("刀");
        Assert.Equal("", input.Value);
        // A fresh press, made while the box is up, does count.
        t.Host.PressKey(Key.Enter);
        Assert.Equal([0], answers);
    }

    [Fact]
    public void Boxes_wait_their_turn_and_each_answer_brings_up_the_next()
    {
        using var t = new TestScene();
        var order = new List<string>();
        var errors = new List<string>();
        Log.Written += OnLog;
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        try
        {
            // The first answer asks for another box and then throws. The new box must line up
            // behind the second one, and the exception must be logged without holding up the
            // queue.
            MessageBox.Show("一", "最初", ["OK"], _ =>
            {
                order.Add("一");
                MessageBox.Show("三", "答えの中から", ["OK"], _ => order.Add("三"));
                throw new InvalidOperationException("a faulty answer");
            });
            MessageBox.Show("二", "次", ["OK"], _ => order.Add("二"));
            t.Host.Step();
            // Waiting leaves out the box on screen: two were asked for, one is open and one waits.
            Assert.Equal(("一", 1), (t.Host.ReadMessageBox()!.Title, MessageBox.Waiting));

            foreach (var expected in new[] { "二", "三" })
            {
                // Answering the first box brings up the second; answering the second brings up the
                // third, which was queued during the first answer.
                t.Host.AnswerMessageBox("OK");
                Assert.Equal(expected, t.Host.ReadMessageBox()!.Title);
            }
            t.Host.AnswerMessageBox("OK");
            Assert.Equal(["一", "二", "三"], order);
            Assert.Contains(errors, e => e.Contains("\"一\"") && e.Contains("a faulty answer"));
            Assert.Null(t.Host.ReadMessageBox());
            // The scene that holds the boxes stays loaded, but the last answer must clear its
            // objects.
            Assert.Empty(SceneManager.GetSceneByName(MessageBox.SceneName)!.RootObjects);
        }
        finally
        {
            // Log.Written is static, so a handler left on it would go on collecting errors from
            // later tests.
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void A_box_asked_for_on_another_thread_comes_up_on_the_next_frame_and_a_new_runtime_starts_with_none()
    {
        using var t = new TestScene();
        var worker = new Thread(() => MessageBox.Show("題", "裏から", ["OK"]));
        worker.Start();
        worker.Join();
        // Show on another thread only hands the request over; the box is built by the next frame
        // on the runtime's own thread.
        Assert.False(MessageBox.IsOpen);
        t.Host.Step();
        Assert.Equal("裏から", t.Host.ReadMessageBox()!.Message);

        // Started while the first box is still unanswered, so the static state has to be reset by
        // the start of a runtime and not by an answer.
        using var next = new TestScene();
        Assert.False(MessageBox.IsOpen);
        Assert.Equal(0, MessageBox.Waiting);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(400)]
    public void A_long_message_keeps_the_box_on_the_screen_and_scrolls_to_its_last_line(int sentences)
    {
        using var t = new TestScene();
        MessageBox.Show("題", string.Concat(Enumerable.Repeat("長い説明文です。", sentences)) + "(E4001)", ["OK"]);
        t.Host.Step();

        var window = t.Host.Find(Window).RectTransform!.CanvasRect;
        Assert.True(window.Y >= 0 && window.YMax <= 1920, $"the box {window} stays on the screen");
        Assert.True(t.Host.IsVisible(Positive));
        var body = t.Host.Find(Window + "/Body");
        var text = t.Host.Find(Window + "/Body/Content/Text_message").GetComponent<Text>()!;
        Assert.NotNull(body.GetComponent<RectMask>());
        // The last line, with the code, is inside the visible part of the body.
        bool LastLineShows() => text.RectTransform!.CanvasRect.Y >= body.RectTransform!.CanvasRect.Y - 0.5f;

        // Ten sentences fit without scrolling, while 400 overflow the body. As y grows upwards,
        // the last line is hidden while the text's bottom edge lies below the body's.
        Assert.Equal(sentences == 10, LastLineShows());
        // The limit of 200 turns ends the loop if scrolling has no effect, and the assertion below
        // then fails.
        for (var i = 0; i < 200 && !LastLineShows(); i++) t.Host.Wheel(body.RectTransform!.CanvasRect.Center, -5);
        Assert.True(LastLineShows(), "scrolling down brings up the message's last line");
        Assert.EndsWith("(E4001)", text.Layout().Lines[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_box_needs_one_or_two_buttons(int count)
    {
        using var t = new TestScene();
        // The count is checked in the call itself, so nothing is queued and no box is open
        // afterwards.
        var e = Assert.Throws<ArgumentException>(() => MessageBox.Show("題", "本文", Enumerable.Repeat("OK", count).ToArray()));
        Assert.Contains("one or two", e.Message);
        Assert.False(MessageBox.IsOpen);
    }
}
