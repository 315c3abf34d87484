/*
 * Checks which button a pointer press reaches when pages overlap, and when a press counts as a
 * click. Input goes through the host as in a running scene, and listeners count the clicks, so a
 * tap that hits the wrong button shows up as well as one that hits none.
 */
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class RaycastTests
{
    [Theory]
    [InlineData("shown", 1, 0)]
    [InlineData("hidden", 0, 1)]        // an inactive page is not there at all
    [InlineData("not blocking", 0, 1)]  // a page that lets the pointer through
    [InlineData("frozen", 0, 0)]        // a frozen page still catches the tap but does not react
    [InlineData("faded", 1, 0)]         // opacity alone changes nothing
    public void A_tap_reaches_the_topmost_button_that_the_page_above_it_allows(string page, int frontClicks, int backClicks)
    {
        using var t = new TestScene();
        var canvas = t.Canvas();
        // Back and Front cover the same square, 100 to 500 both ways, so the tap at (300, 300)
        // lies on both and only the page's state decides who gets it.
        var back = Button("Back", canvas, 100, 100, 400, 400);
        var panel = Fill("Page", canvas);
        var group = panel.AddComponent<CanvasGroup>();
        var front = Button("Front", panel, 100, 100, 400, 400);
        int f = 0, b = 0;
        front.OnClick.AddListener(() => f++);
        back.OnClick.AddListener(() => b++);
        switch (page)
        {
            case "hidden": panel.SetActive(false); break;
            case "not blocking": group.BlocksRaycasts = false; break;
            case "frozen": group.Interactable = false; break;
            case "faded": group.Alpha = 0.5f; break;
        }
        t.Host.Step();

        t.Host.TapAt(new(300, 300));
        Assert.Equal((frontClicks, backClicks), (f, b));
        // A page that lets the pointer through leaves its button Normal; only a frozen or inactive
        // page disables it.
        Assert.Equal(page is "frozen" or "hidden" ? SelectionState.Disabled : SelectionState.Normal, front.CurrentState);
    }

    [Fact]
    public void A_release_outside_the_pressed_button_does_not_click_it()
    {
        using var t = new TestScene();
        var canvas = t.Canvas();
        var button = Button("Button", canvas, 100, 100, 200, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.Step();

        // Each queued change feeds one frame, hence two steps: the press lands on the button and
        // the release far outside it.
        t.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, new(150, 150), default, TouchPhase.Began)));
        t.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, new(600, 600), default, TouchPhase.Ended)));
        t.Host.Step(2);
        Assert.Equal(0, clicks);
        // A full tap afterwards brings the count to exactly 1, so the abandoned press neither
        // blocks nor adds a click.
        t.Host.Tap("Button");
        Assert.Equal(1, clicks);
    }
}
