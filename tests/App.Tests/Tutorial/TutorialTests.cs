/*
 * Drives the tutorial as a user would, with taps, drags and raw touches on the headless host, and
 * reads back the page number, the shown sprite, the buttons' state and the sounds played. Most
 * paging tests go through OpenWith, which waits for the app to be ready, swaps in numbered
 * pictures and opens the tutorial, so a page can be recognised by its sprite name. The last two
 * tests keep the app's own pictures and check how the tutorial hands control back to the settings
 * or is ended by a return to the top page. Swipe limits are also tested directly on the static
 * SwipeOf.
 */
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Tutorial;

/// <summary>The app's tutorial, driven by taps and drags on the headless host.</summary>
public sealed class TutorialTests
{
    private const string Ok = "Audio/ok";

    private static TutorialManager Tutorial(BootedApp app) => app.App.Tutorial!;

    private static Sprite Picture(string name) => new(new Texture(4, 4), new RectF(0, 0, 4, 4)) { Name = name };

    /// <summary>
    /// The pictures must be assigned before Open, since the first page is shown from them. The
    /// default animationPage of -1 matches no page index, so nothing animates unless a test asks
    /// for it. The 30 frames, about half a second, let the opening finish before the test sends
    /// input.
    /// </summary>
    private static TutorialManager OpenWith(BootedApp app, int pages, int animationPage = -1, int frames = 0, Action? closed = null)
    {
        app.StepUntilReady();
        var t = Tutorial(app);
        t.sprite_images = Enumerable.Range(0, pages).Select(i => Picture("page" + i)).ToArray();
        t.sprite_animations = Enumerable.Range(0, frames).Select(i => Picture("frame" + i)).ToArray();
        t.animationPage = animationPage;
        t.Open(null, closed);
        app.Host.Step(30);
        return t;
    }

    /// <summary>
    /// Gives null when no sprite is set; the names come from Picture, such as "page0" or "frame2".
    /// </summary>
    private static string? Shown(TutorialManager t) => t.image_root!.Sprite?.Name;

    [Fact]
    public void The_buttons_turn_between_the_first_and_the_last_page_and_stop_there()
    {
        using var app = new BootedApp();
        var t = OpenWith(app, 3);
        Assert.True(t.IsBusy);
        Assert.Equal((0, "page0", true, false), (t.pageCount, Shown(t), t.button_next!.Interactable, t.button_back!.Interactable));

        app.Host.Tap(t.button_next.GameObject);
        app.Host.Tap(t.button_next.GameObject);
        Assert.Equal((2, "page2", false, true), (t.pageCount, Shown(t), t.button_next.Interactable, t.button_back.Interactable));

        // On the last page a swipe forward only sounds.
        var played = app.Host.Audio.Played.Count;
        app.Host.Drag(new Vector2(700, 900), new Vector2(500, 900), frames: 6);
        // The count was taken before the drag, so sounds from the earlier taps are left out and
        // exactly one new sound is expected.
        Assert.Equal([Ok], app.PlayedSince(played));
        Assert.Equal(2, t.pageCount);

        app.Host.Tap(t.button_back.GameObject);
        Assert.Equal((1, "page1"), (t.pageCount, Shown(t)));
    }

    /// <summary>
    /// A single page is both first and last, yet next stays enabled here, unlike the last of three
    /// pages in the test above. Tapping it must leave pageCount at 0.
    /// </summary>
    [Fact]
    public void With_one_page_next_stays_usable_and_only_sounds()
    {
        using var app = new BootedApp();
        var t = OpenWith(app, 1);
        Assert.Equal((true, false), (t.button_next!.Interactable, t.button_back!.Interactable));
        var played = app.Host.Audio.Played.Count;
        app.Host.Tap(t.button_next.GameObject);
        Assert.Equal([Ok], app.PlayedSince(played));
        Assert.Equal((0, "page0"), (t.pageCount, Shown(t)));
    }

    [Fact]
    public void A_tutorial_without_pages_opens_turns_and_closes_and_runs_its_close_event_once()
    {
        using var app = new BootedApp();
        var closed = 0;
        var t = OpenWith(app, 0, closed: () => closed++);
        app.Host.Tap(t.button_next!.GameObject);
        app.Host.Drag(new Vector2(700, 900), new Vector2(500, 900), frames: 6);
        Assert.Equal(0, t.pageCount);

        app.Host.Tap(t.button_close!.GameObject);
        app.Host.Step(30);
        Assert.False(t.IsBusy);
        Assert.False(t.canvas_tutorial!.GameObject.ActiveSelf);
        // A second Close on a tutorial that is already closed must not run the event again, so the
        // count stays at 1.
        t.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_animated_page_loops_its_frames_every_second_until_the_page_is_left()
    {
        using var app = new BootedApp();
        var t = OpenWith(app, 3, animationPage: 1, frames: 3);
        app.Host.Tap(t.button_next!.GameObject);
        var seen = new List<string?> { Shown(t) };
        // With an interval of 1 s the samples fall about 1.05, 2.10, 3.15 and 4.20 s after the
        // page is reached. That gives frames 1, 2, then 0 again after the third, then 1. The extra
        // 0.05 s adds up, so many more rounds would drift into the next frame.
        for (var i = 0; i < 4; i++)
        {
            // A little past each second, so the sample never falls on the frame of the change.
            app.Host.StepSeconds(TutorialManager.AnimationInterval + 0.05f);
            seen.Add(Shown(t));
        }
        Assert.Equal(["frame0", "frame1", "frame2", "frame0", "frame1"], seen);

        app.Host.Tap(t.button_next.GameObject);
        Assert.Equal("page2", Shown(t));
        // Two seconds would cover two frame changes, so a timer still running from the animated
        // page would replace "page2" here.
        app.Host.StepSeconds(2);
        Assert.Equal("page2", Shown(t));
        // Back on it, it starts again from its first frame.
        app.Host.Tap(t.button_back!.GameObject);
        Assert.Equal("frame0", Shown(t));
    }

    /// <summary>
    /// True means forward, false back and null no swipe. A positive left moves the finger toward
    /// smaller x: 150 goes from 600 to 450. The rows pin the limits: 100 pixels is too short and
    /// 101 enough, 0.6 s is too slow, and the sideways distance must be larger than the vertical
    /// one, so 120 by 120 is refused while 150 by 140 counts.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 0.3f, true)]
    [InlineData(-150, 0, 0.3f, false)]
    [InlineData(150, 0, 0.6f, null)]
    [InlineData(100, 0, 0.3f, null)]
    [InlineData(101, 0, 0.3f, true)]
    [InlineData(120, 120, 0.3f, null)]
    [InlineData(150, 140, 0.3f, true)]
    [InlineData(0, 300, 0.3f, null)]
    public void Swipe_thresholds(float left, float down, float seconds, bool? next) =>
        Assert.Equal(next, TutorialManager.SwipeOf(new Vector2(600, 900), new Vector2(600 - left, 900 + down), seconds));

    [Fact]
    public void A_quick_drag_to_the_left_turns_forward_and_a_slow_or_two_finger_one_does_nothing()
    {
        using var app = new BootedApp();
        var t = OpenWith(app, 3);
        // 150 pixels in about 0.3 s.
        app.Host.Drag(new Vector2(700, 900), new Vector2(550, 900), frames: 17);
        Assert.Equal(1, t.pageCount);
        app.Host.Drag(new Vector2(550, 900), new Vector2(700, 900), frames: 17);
        Assert.Equal(0, t.pageCount);

        // The same 150 pixels as before, but 36 frames at 60 a second take 0.6 s, the time the
        // table above refuses.
        app.Host.Drag(new Vector2(700, 900), new Vector2(550, 900), frames: 36);
        Assert.Equal(0, t.pageCount);

        var from = new Vector2(700, 900);
        var to = new Vector2(500, 900);
        // Three queued input states, run by the three steps below: both fingers down, both moved
        // 200 pixels left, both up. They stay 200 pixels apart. The distance and speed would be
        // enough for one finger, so it is the second touch that must stop the page from turning.
        app.Host.Input.Enqueue(s => { s.Touches.Add(new Touch(0, from, Vector2.Zero, TouchPhase.Began)); s.Touches.Add(new Touch(1, from + new Vector2(0, 200), Vector2.Zero, TouchPhase.Began)); });
        app.Host.Input.Enqueue(s => { s.Touches.Add(new Touch(0, to, to - from, TouchPhase.Moved)); s.Touches.Add(new Touch(1, to + new Vector2(0, 200), to - from, TouchPhase.Moved)); });
        app.Host.Input.Enqueue(s => { s.Touches.Add(new Touch(0, to, Vector2.Zero, TouchPhase.Ended)); s.Touches.Add(new Touch(1, to + new Vector2(0, 200), Vector2.Zero, TouchPhase.Ended)); });
        app.Host.Step(3);
        Assert.Equal(0, t.pageCount);
    }

    [Fact]
    public void The_next_button_takes_touches_beside_it()
    {
        using var app = new BootedApp();
        var t = OpenWith(app, 3);
        var rect = t.button_next!.RectTransform!.CanvasRect;
        // Aims half a button width to the left of the button's left edge, at its middle height. A
        // button 100 wide starting at x = 800 would be tapped at 750, outside its visible
        // rectangle.
        app.Host.TapAt(new Vector2(rect.X - rect.Width * 0.5f, rect.Center.Y));
        Assert.Equal(1, t.pageCount);
    }

    [Fact]
    public void From_the_settings_the_tutorial_takes_their_place_and_gives_it_back_when_closed()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        app.Host.Tap(app.App.top.button_setting!.GameObject);
        app.Host.Step(30);
        app.Host.Tap(app.App.setting.link_tutorial!.GameObject);
        app.Host.Step(30);
        var t = Tutorial(app);
        Assert.True(t.IsBusy);
        Assert.False(app.GroupOf("Canvas_setting").GameObject.ActiveSelf);
        Assert.False(app.App.canvas_top!.Interactable, "the page below stays frozen");
        // The pictures are not replaced in this test, so the app's own first page must appear.
        Assert.Equal("UI/Sprites/tutorial_1", Shown(t));

        app.Host.Tap(t.button_close!.GameObject);
        app.Host.Step(30);
        Assert.False(t.IsBusy);
        Assert.True(app.GroupOf("Canvas_setting").GameObject.ActiveSelf);
        Assert.True(app.App.setting.root_top!.ActiveSelf);
    }

    [Fact]
    public void A_return_to_the_top_page_closes_the_first_nicknames_tutorial_without_opening_the_news()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var newsOpened = 0;
        Tutorial(app).Open(null, () => newsOpened++);
        app.Host.Step(30);
        app.App.RebootApp();
        app.Host.Step(30);
        Assert.False(Tutorial(app).IsBusy);
        Assert.False(Tutorial(app).canvas_tutorial!.GameObject.ActiveSelf);
        // The reboot must drop the callback and not merely postpone it: a later Close still leaves
        // the count at 0, whereas closing by the button runs it once.
        Tutorial(app).Close();
        Assert.Equal(0, newsOpened);
    }
}
