/*
 * Separates two things the runtime counts apart: frames that are run and frames that are drawn.
 * Each test starts from a StillPage, a small canvas stepped until it wants no more frames, and
 * reads its Drawn count as a baseline. It then makes one change, request or timer, steps the host,
 * and compares Drawn, FrameWanted and NextFrameAt. A baseline read before the page has settled
 * would count leftover frames, so settling comes first.
 */
using System.Collections;
using System.Numerics;
using Engine.Tests.UI;
using Kagemi.Engine;

namespace Engine.Tests.Core;

/// <summary>Which frames are drawn and which frames the loop asks for, on the fixed-step headless host.</summary>
public class FrameRequestTests
{
    /// <summary>
    /// The frame limit handed to StepUntil, so a page that keeps asking for frames cannot hold the
    /// test for ever.
    /// </summary>
    private const int SettleBudget = 120;

    private sealed class StillPage : IDisposable
    {
        public readonly TestScene Scene = new();
        public readonly Button Button;
        public readonly Image Panel;
        public readonly Text Label;
        public readonly CanvasGroup Group;

        /// <summary>
        /// Settles as its last act, so a test receives a page with nothing pending. Disposing the
        /// page disposes the scene.
        /// </summary>
        public StillPage()
        {
            var canvas = Scene.Canvas();
            Group = canvas.AddComponent<CanvasGroup>();
            Panel = UiKit.Box("Panel", canvas, 100, 100, 300, 200).AddComponent<Image>();
            Label = UiKit.Label("Label", UiKit.Box("Caption", canvas, 100, 400, 600, 80), "静止");
            Button = UiKit.Button("Button", canvas, 500, 900, 300, 120);
            Settle();
        }

        /// <summary>
        /// Counts rendered frames, not steps: a step that finds nothing changed leaves it as it
        /// was.
        /// </summary>
        public int Drawn => Scene.Host.Renderer.FramesRendered;
        public Runtime Runtime => Scene.Runtime;

        /// <summary>Runs frames until nothing asks for another one.</summary>
        public void Settle()
        {
            // One step is run unconditionally, so that a change made just before is taken in
            // before FrameWanted is consulted.
            Scene.Host.Step();
            Scene.Host.StepUntil(() => !Runtime.FrameWanted, SettleBudget, "a still page asking for no more frames");
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_still_page_stops_drawing_and_a_press_is_drawn_in_the_frame_that_takes_it_in()
    {
        using var page = new StillPage();
        var drawn = page.Drawn;
        // Thirty frames run here and none may be drawn.
        page.Scene.Host.Step(30);
        Assert.Equal(drawn, page.Drawn);
        Assert.False(page.Runtime.FrameWanted);
        // Infinity stands for no timer pending.
        Assert.Equal(float.PositiveInfinity, page.Runtime.NextFrameAt);

        var tint = UiKit.QuadsOf(page.Button.GameObject).Single().Color;
        var at = UiKit.Center(page.Button);
        // The touch is queued, and the next step takes it in.
        page.Scene.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began)));
        page.Scene.Host.Step();

        Assert.Equal(drawn + 1, page.Drawn);
        Assert.Equal(SelectionState.Pressed, page.Button.CurrentState);
        // The colour must already differ in the first frame, though the fade has not arrived yet.
        // Single also requires that the button draws exactly one quad.
        Assert.NotEqual(tint, UiKit.QuadsOf(page.Button.GameObject).Single().Color);
        // The tint fades on over the next frames, each of them drawn, until it has arrived.
        Assert.True(page.Runtime.FrameWanted);
        page.Settle();
        Assert.Equal(page.Button.Colors.Pressed, UiKit.QuadsOf(page.Button.GameObject).Single().Color);
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and the test would fail for lack of a drawn frame.
    /// </summary>
    public static TheoryData<string> Changes => ["moved", "resized", "text", "colour", "group alpha", "hidden", "shown again", "picture", "picture written in place", "added"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_what_the_canvas_draws_is_drawn_in_the_next_frame(string change)
    {
        using var page = new StillPage();
        // The panel is hidden and settled before the baseline is read, so that the frame counted
        // is the one that shows it again.
        if (change == "shown again")
        {
            page.Panel.GameObject.SetActive(false);
            page.Settle();
        }
        var drawn = page.Drawn;
        switch (change)
        {
            // The changes are kept small, here half a unit and below one hundredth of alpha, to
            // show that slight differences are noticed too.
            case "moved": page.Panel.RectTransform!.AnchoredPosition += new Vector2(0.5f, 0); break;
            case "resized": page.Panel.RectTransform!.SizeDelta += new Vector2(0, 1); break;
            case "text": page.Label.Value = "動く"; break;
            case "colour": page.Panel.Color = new Color(1, 1, 1, 0.99f); break;
            case "group alpha": page.Group.Alpha = 0.5f; break;
            case "hidden": page.Panel.GameObject.SetActive(false); break;
            case "shown again": page.Panel.GameObject.SetActive(true); break;
            case "picture": page.Panel.Sprite = Sprite.From(Texture.Solid(4, 4, Color.White)); break;
            // Assigning the sprite is itself a change, so it is settled and the baseline read
            // again. What remains to be counted is the pixel write, announced by MarkChanged while
            // the sprite and texture stay the same objects.
            case "picture written in place":
                var frame = Texture.Solid(4, 4, Color.White);
                page.Panel.Sprite = Sprite.From(frame);
                page.Settle();
                drawn = page.Drawn;
                frame.Pixels[0] = 0;
                frame.MarkChanged();
                break;
            case "added": UiKit.Box("New", page.Panel.GameObject, 0, 0, 10, 10).AddComponent<Image>(); break;
        }
        page.Scene.Host.Step();
        // Exactly one more: a missed change would leave the count equal.
        Assert.Equal(drawn + 1, page.Drawn);
    }

    public static TheoryData<string> SceneChanges => ["camera moved", "model turned", "light dimmed", "model hidden"];

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void Every_change_to_what_a_3D_view_shows_is_drawn_in_the_next_frame(string change)
    {
        using var page = new StillPage();
        var camera = Scene3D.SceneKit.Camera("Camera", new Vector3(0, 1, -3), Vector3.Zero);
        var model = GameObject.Instantiate(Scene3D.SceneKit.Model("Box", Scene3D.SceneKit.Box(Vector3.One), new Material { Name = "steel" }));
        var light = Scene3D.SceneKit.Light("Key", LightType.Directional, new Vector3(0, 3, 0), -Vector3.UnitY, Color.White, 1);
        // The objects were added to a page already settled, so it has to settle again with them in
        // view.
        page.Settle();
        var drawn = page.Drawn;
        // A control: ten steps without a change draw nothing, so the draw counted below comes from
        // the change.
        page.Scene.Host.Step(10);
        Assert.Equal(drawn, page.Drawn);
        switch (change)
        {
            case "camera moved": camera.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "model turned": model.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0); break;
            case "light dimmed": light.Intensity = 0.5f; break;
            case "model hidden": model.SetActive(false); break;
        }
        page.Scene.Host.Step();
        Assert.Equal(drawn + 1, page.Drawn);
    }

    [Fact]
    public void A_redraw_draws_an_unchanged_frame_and_a_frame_request_only_runs_one()
    {
        using var page = new StillPage();
        var drawn = page.Drawn;

        // A frame request makes the loop run once; as nothing has changed, that frame draws
        // nothing and uses up the request.
        page.Runtime.RequestFrame();
        Assert.True(page.Runtime.FrameWanted);
        page.Scene.Host.Step();
        Assert.Equal(drawn, page.Drawn);
        Assert.False(page.Runtime.FrameWanted);

        page.Runtime.RequestRedraw();
        page.Scene.Host.Step();
        Assert.Equal(drawn + 1, page.Drawn);
        // Content drawn past the canvas asks again every frame; the frame after it comes in any case.
        Assert.True(page.Runtime.FrameWanted);
        // This following frame runs without drawing, and after it the page is at rest again.
        page.Scene.Host.Step();
        Assert.Equal(drawn + 1, page.Drawn);
        Assert.False(page.Runtime.FrameWanted);
    }

    [Fact]
    public void Timers_asked_for_are_each_kept_until_a_frame_reaches_them()
    {
        using var page = new StillPage();
        var start = Time.Now;
        // The later moment is asked for first and the earlier one twice, so neither order nor
        // duplicates may matter: the nearest, 0.2 s, is reported.
        page.Runtime.RequestFrameIn(0.5f);
        page.Runtime.RequestFrameIn(0.2f);
        page.Runtime.RequestFrameIn(0.2f);
        Assert.Equal(start + 0.2f, page.Runtime.NextFrameAt, 4);

        // No frame is wanted before then; the frame that reaches the moment spends the timer.
        page.Scene.Host.StepUntil(() => page.Runtime.FrameWanted || Time.Now >= start + 0.2f - 1e-4f, 60, "the first timer");
        // The loop above also stops on FrameWanted, so this rules out a stop before the timer was
        // due. The 1e-4 allows for rounding in summed frame times.
        Assert.False(page.Runtime.FrameWanted);
        // The upper bound lets the clock pass the moment by at most a sixtieth of a second.
        Assert.InRange(Time.Now, start + 0.2f - 1e-4f, start + 0.2f + 1f / 60);
        // The earlier timer was spent; the later one was not lost with it.
        Assert.Equal(start + 0.5f, page.Runtime.NextFrameAt, 4);
        page.Scene.Host.StepUntil(() => Time.Now >= start + 0.5f - 1e-4f, 60, "the second timer");
        // Both requests for 0.2 s and the one for 0.5 s are spent, leaving no timer.
        Assert.Equal(float.PositiveInfinity, page.Runtime.NextFrameAt);
    }

    [Fact]
    public void Tasks_ask_for_the_frames_they_wait_for()
    {
        using var page = new StillPage();
        var owner = new GameObject("Owner").AddComponent<Probe>();
        var log = new List<string>();

        IEnumerator Sleeper()
        {
            yield return new WaitForSeconds(1f);
            log.Add("woke");
        }
        Coroutine? sleeper = null;
        // Stepped before the sleeper in each frame, so it sees the sleeper end only a frame later.
        IEnumerator Waiter()
        {
            // StartCoroutine runs this first step at once, while sleeper is still null. Yielding a
            // frame lets the assignment happen before the variable is read.
            yield return null;
            yield return sleeper;
            log.Add("followed");
        }
        IEnumerator EveryFrame()
        {
            for (var i = 0; i < 3; i++) yield return null;
        }

        // Read before either task starts, so it matches the moment the sleeper's wait ends.
        var wakeAt = Time.Now + 1f;
        owner.StartCoroutine(Waiter());
        sleeper = owner.StartCoroutine(Sleeper());
        page.Scene.Host.Step();
        Assert.True(page.Runtime.FrameWanted);
        // Asleep, and waiting on the sleeper: neither needs a frame before the sleeper's time.
        page.Scene.Host.StepUntil(() => !page.Runtime.FrameWanted, 3, "the waiter settling on the sleeper");
        // The sleeper's wait appears as a timer, in place of a request for each frame until then.
        Assert.Equal(wakeAt, page.Runtime.NextFrameAt, 3);

        // The frame that reaches the sleeper's time wakes it, and its last step wakes what waits on it in the frame after.
        page.Scene.Host.StepUntil(() => log.Count > 0, 120, "the sleeper's time");
        // The waiter has not followed yet, because its turn in this frame came before the
        // sleeper's.
        Assert.Equal(["woke"], log);
        Assert.True(Time.Now >= wakeAt);
        Assert.True(page.Runtime.FrameWanted);
        page.Scene.Host.Step();
        Assert.Equal(["woke", "followed"], log);

        owner.StartCoroutine(EveryFrame());
        // The first of the three yields is reached on starting, so three steps finish the task,
        // and a frame must be wanted before each of them.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(page.Runtime.FrameWanted);
            page.Scene.Host.Step();
        }
        // Succeeds if the finished task has stopped asking for frames.
        page.Settle();
    }
}
