/*
 * Opens dialogs through the static Dialog.Show on a booted app, steps a frame, then reads the
 * visible box from the host and answers it by button text or with Escape. The tests check the text
 * and buttons shown, and use a counter or a list to see which of the passed actions ran.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Feedback;

/// <summary>The app's message box as the user sees and answers it.</summary>
public class DialogTests
{
    /// <summary>
    /// Code 0 adds no suffix; other codes are padded with zeros to four digits, so 1 gives (E0001),
    /// while 12345 keeps its five.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "(E0001)")]
    [InlineData(4013, "(E4013)")]
    [InlineData(12345, "(E12345)")]
    public void The_box_carries_the_app_name_and_the_code_after_the_message(int code, string suffix)
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        Dialog.Show(i18n.NetworkError, code, i18n.Title, null, null, null, false, null);
        app.Host.Step();

        Assert.Equal(new MessageBoxOnScreen(AppSettings.Current.DisplayName, i18n.NetworkError + suffix, [i18n.Title!]), app.Host.ReadMessageBox());
    }

    [Fact]
    public void Empty_button_texts_fall_back_to_the_locale_and_the_second_button_comes_only_with_its_action()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        // Null and "" both select the locale's text. The first row passes a cancel text but no
        // negative action, so that text goes unused and one button appears.
        var cases = new (string? Ok, string? Cancel, Action? Negative, string[] Buttons)[]
        {
            ("", "やめる", null, [i18n.OK!]),
            (null, null, null, [i18n.OK!]),
            ("保存", null, () => { }, ["保存", i18n.Cancel!]),
            ("", "", () => { }, [i18n.OK!, i18n.Cancel!]),
        };
        foreach (var (ok, cancel, negative, buttons) in cases)
        {
            Dialog.Show("本文", 0, ok, cancel, null, negative, false, null);
            app.Host.Step();
            Assert.Equal(buttons, app.Host.ReadMessageBox()!.Buttons);
            // Closes this row's box so the next one is read on its own.
            app.Host.AnswerMessageBox(buttons[0]);
        }
        Assert.Null(app.Host.ReadMessageBox());
    }

    [Fact]
    public void The_page_below_cannot_be_tapped_until_the_button_is_pressed_and_its_action_runs()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var answered = 0;
        Dialog.Show(i18n.NetworkError, 1, i18n.Title, null, () => answered++, null, false, null);
        app.Host.Step();

        var before = app.Host.Audio.Played.Count;
        app.Host.Tap("Canvas_top/Button_start");
        // The false passed to Show means Escape leaves the box open; with true, as in the test of
        // the three answers, it runs the cancel action.
        app.Host.PressKey(Key.Escape);
        Assert.Empty(app.PlayedSince(before));
        Assert.Equal(0, answered);
        Assert.NotNull(app.Host.ReadMessageBox());

        app.Host.AnswerMessageBox(i18n.Title!);
        Assert.Equal(1, answered);
        Assert.Null(app.Host.ReadMessageBox());

        app.Host.Tap("Canvas_top/Button_start");
        Assert.Equal(["Audio/title"], app.PlayedSince(before));
    }

    [Theory]
    [InlineData("positive", "positive")]
    [InlineData("negative", "negative")]
    [InlineData("Esc", "cancel")]
    public void Each_answer_runs_its_own_action_once(string answer, string expected)
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var ran = new List<string>();
        Dialog.Show("題", "削除しますか。", 0, "削除", "やめる",
            () => ran.Add("positive"), () => ran.Add("negative"), true, () => ran.Add("cancel"));
        app.Host.Step();

        switch (answer)
        {
            case "positive": app.Host.AnswerMessageBox("削除"); break;
            case "negative": app.Host.AnswerMessageBox("やめる"); break;
            default: app.Host.PressKey(Key.Escape); break;
        }
        // Extra frames give a repeated call time to show up as a second entry in the list.
        app.Host.Step(3);

        Assert.Equal([expected], ran);
        Assert.Equal("題", Dialog.Last!.Title);
    }
}
