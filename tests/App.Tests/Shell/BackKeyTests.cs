/*
 * Presses Esc on the headless host and counts the clicks that reach the close button of the page
 * in front. WithOverlay boots an app, freezes the top page and shows one overlay over it. The
 * tests then check who gets the key: the overlay's button, an open message box or a field being
 * edited.
 */
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>Esc on a desktop works the back or close button of the page in front.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The caller must dispose the returned app. The count comes back as a function because the
    /// listener goes on raising it; a plain number would stay at 0.
    /// </summary>
    private static (BootedApp App, Func<int> Clicks) WithOverlay(string page, string closePath)
    {
        var app = new BootedApp();
        app.StepUntilReady();
        AppManager.CanvasGroupInteractable(app.GroupOf("Canvas_top"), false);
        AppManager.CanvasGroupShow(app.GroupOf(page));
        var clicks = 0;
        app.Group(page).Find(closePath)!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        app.Host.Step();
        return (app, () => clicks);
    }

    [Theory]
    [InlineData("Canvas_setting", "Panel_safearea/Image_back/Button_close")]
    [InlineData("Canvas_dialog", "Image_back/Button_close")]
    public void Esc_closes_the_overlay_in_front_and_not_the_frozen_page_below(string page, string closePath)
    {
        var (app, clicks) = WithOverlay(page, closePath);
        using (app)
        {
            var played = app.Host.Audio.Played.Count;
            // One press must click once and also play a sound, so Esc has to work the button as a
            // tap does and not just hide the page.
            app.Host.PressKey(Key.Escape);
            Assert.Equal(1, clicks());
            Assert.True(app.Host.Audio.Played.Count > played, "the button's sound did not play");
        }
    }

    [Fact]
    public void Esc_is_left_to_a_message_box_and_to_an_input_field_and_the_top_page_has_no_back()
    {
        var (app, clicks) = WithOverlay("Canvas_profile", "Panel_safearea/Image_back/Button_close");
        using (app)
        {
            MessageBox.Show("刀剣鑑賞 影見", "確認", ["OK"], _ => { }, cancelable: false);
            app.Host.Step();
            app.Host.PressKey(Key.Escape);
            Assert.Equal(0, clicks());
            app.Host.AnswerMessageBox("OK");

            app.Host.Tap("Canvas_profile/Panel_safearea/Image_back/Layout Group/InputField_username");
            app.Host.Type("影見");               // a nickname makes the close button usable
            app.Host.PressKey(Key.Escape);      // ends the editing only
            Assert.Equal(0, clicks());
            app.Host.PressKey(Key.Escape);      // now the page's close button
            Assert.Equal(1, clicks());

            // Puts the top page alone in front again; it has no back button, so null is the
            // expected answer.
            AppManager.CanvasGroupHide(app.GroupOf("Canvas_profile"));
            AppManager.CanvasGroupInteractable(app.GroupOf("Canvas_top"), true);
            app.Host.Step();
            Assert.Null(app.App.BackButtonOfFrontPage());
        }
    }
}
