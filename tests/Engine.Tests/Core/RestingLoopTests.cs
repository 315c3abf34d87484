/*
 * Tests when Runtime.Run draws a frame and when it rests by asking its host for events instead.
 * RestingHost passes the headless parts through and adds scripted events and timed holds; Loop
 * starts a runtime on it, loads an empty scene and steps until no frame is wanted, so each test
 * begins at rest. Some tests then let Run go and wake it with events, timers, posted callbacks or
 * redraw requests. The others call Frame by hand to see how long an undrawn frame holds, or in
 * which frame an owed asset release is paid.
 */
using System.Collections;
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Core;

/// <summary>The frame loop on a window that lets it rest: what wakes it, and what it takes in while resting.</summary>
public class RestingLoopTests
{
    /// <summary>The headless host's parts behind a window whose events are scripted by the number of each intake.</summary>
    private sealed class RestingHost(HeadlessHost inner) : IHost, IWindowEvents
    {
        /// <summary>
        /// Counts from 1: TakeEvents raises it before it calls OnIntake and EventsAt, so the first
        /// intake is number 1.
        /// </summary>
        public int Intakes;
        public int UndrawnFrames;
        public Func<int, bool> EventsAt = _ => false;
        public Action<int>? OnIntake;
        /// <summary>How long an undrawn frame holds the frame rate; none, as the headless clock has no rate.</summary>
        public TimeSpan Hold = TimeSpan.Zero;
        /// <summary>
        /// Gains an entry only for a frame held with a positive Hold, so a test must set Hold and
        /// run a frame before it reads the last one.
        /// </summary>
        public readonly List<(bool Woken, TimeSpan Took)> Holds = new();

        public IClock Clock => inner.Clock;
        public IRenderer Renderer => inner.Renderer;
        public IInputSource Input => inner.Input;
        public IAudioDevice Audio => inner.Audio;
        public IFontMetrics Fonts => inner.Fonts;
        public IPlatformServices Services => inner.Services;
        public Vector2 ScreenSize => inner.ScreenSize;
        public bool ShouldClose => false;
        public (float Scale, Vector2 Offset) Viewport => inner.Viewport;

        /// <summary>
        /// The runtime supplies the wait, which blocks for up to the given time and returns true if
        /// something woke it sooner.
        /// </summary>
        public void EndUndrawnFrame(Func<TimeSpan, bool> wait)
        {
            UndrawnFrames++;
            if (Hold <= TimeSpan.Zero) return;
            // Measured in real time, because the headless clock moves by fixed steps and would not
            // show how long the thread was blocked.
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var woken = wait(Hold);
            Holds.Add((woken, System.Diagnostics.Stopwatch.GetElapsedTime(started)));
        }

        public bool TakeEvents()
        {
            Intakes++;
            // Runs before the answer is given, so a test can start work while the loop is already
            // resting.
            OnIntake?.Invoke(Intakes);
            return EventsAt(Intakes);
        }

        public void Dispose() { }
    }

    private sealed class Loop : IDisposable
    {
        private readonly string dir = Directory.CreateTempSubdirectory("kagemi-rest-").FullName;
        public readonly RestingHost Host;
        public readonly Runtime Runtime;
        public readonly Probe Owner;

        public Loop()
        {
            Host = new RestingHost(new HeadlessHost(dir));
            Runtime = Runtime.Start(Host);
            SceneManager.Register("Rest", _ => { });
            SceneManager.Load("Rest");
            Owner = new GameObject("Owner").AddComponent<Probe>();
            // Runs at least one frame even if none is wanted, then up to ten in all; the assertion
            // below stops a test whose loop has not settled.
            for (var i = 0; i < 10 && (i == 0 || Runtime.FrameWanted); i++) Runtime.Frame();
            Assert.False(Runtime.FrameWanted);
        }

        /// <summary>Runs the loop until <paramref name="done"/>; a timer far off ends a loop that nothing else would wake.</summary>
        public void RunUntil(Func<bool> done)
        {
            // The limit is in engine time. The timer asks for a frame at that moment, so that the
            // stop condition is looked at again even if nothing else wakes the loop. A condition
            // that comes true only in that late frame still fails, because success must come more
            // than five seconds before the limit.
            var giveUpAt = Time.Now + 10f;
            Runtime.RequestFrameIn(10f);
            Runtime.Run(() => done() || Time.Now >= giveUpAt);
            Assert.True(done() && Time.Now < giveUpAt - 5f, "the loop was not woken; it slept until its safety timer");
        }

        public void Dispose()
        {
            Runtime.Dispose();
            // A file still in use must not turn a passed test into a failed one, so a leftover
            // folder is tolerated.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_resting_loop_runs_a_frame_for_each_intake_that_brought_events_and_none_between()
    {
        using var loop = new Loop();
        loop.Host.EventsAt = n => n % 3 == 0;
        // The frames that settled the loop in the constructor may have raised this count. Intakes
        // needs no reset, as those frames were run through Frame and not through Run.
        loop.Host.UndrawnFrames = 0;
        var first = Time.FrameCount;
        loop.Runtime.Run(() => Time.FrameCount - first >= 3);
        // A frame, three intakes (the third has events), a frame, three more, a frame, then the stop.
        Assert.Equal(6, loop.Host.Intakes);
        Assert.Equal(3, Time.FrameCount - first);
        Assert.Equal(3, loop.Host.UndrawnFrames);
    }

    [Fact]
    public void A_sleeping_task_wakes_the_resting_loop_at_its_time_in_one_frame()
    {
        using var loop = new Loop();
        var woke = false;
        IEnumerator Sleeper()
        {
            yield return new WaitForSeconds(0.3f);
            woke = true;
        }
        loop.Owner.StartCoroutine(Sleeper());
        var first = Time.FrameCount;
        loop.RunUntil(() => woke);
        // Stepping the fixed clock would take 18 frames; the loop slept through them instead.
        Assert.InRange(Time.FrameCount - first, 1, 3);
        // At least one intake shows that the loop did rest, and did not merely run few frames.
        Assert.True(loop.Host.Intakes > 0);
    }

    [Fact]
    public void A_callback_posted_from_another_thread_wakes_the_resting_loop()
    {
        using var loop = new Loop();
        var ran = false;
        loop.Host.OnIntake = n =>
        {
            // Only the first intake starts the worker, so the post arrives once the loop is
            // resting. EventsAt stays false, which leaves the post as the thing that wakes it.
            if (n == 1) Task.Run(() => loop.Runtime.Post(() => ran = true));
        };
        loop.RunUntil(() => ran);
    }

    [Fact]
    public void Asking_for_frames_keeps_the_loop_from_resting()
    {
        using var loop = new Loop();
        var frames = 0;
        // The stop check doubles as a hook for each round: calls 1 to 5 ask for another frame and
        // the sixth ends the loop before it can rest.
        loop.Runtime.Run(() =>
        {
            // What a playing video does each frame while it moves.
            if (++frames <= 5) loop.Runtime.RequestRedraw();
            return frames > 5;
        });
        Assert.Equal(0, loop.Host.Intakes);
    }

    [Fact]
    public void A_reply_posted_while_an_undrawn_frame_holds_the_frame_rate_ends_the_hold_and_none_keeps_it()
    {
        using var loop = new Loop();
        loop.Host.Hold = TimeSpan.FromMilliseconds(150);
        loop.Runtime.Frame();
        Assert.False(loop.Host.Holds[^1].Woken);
        // The bound lies below the 150 ms asked for, to allow for timer inaccuracy.
        Assert.True(loop.Host.Holds[^1].Took >= TimeSpan.FromMilliseconds(100), $"the hold lasted {loop.Host.Holds[^1].Took.TotalMilliseconds} ms");

        // Long enough that a hold cut short by the reply after 50 ms cannot be mistaken for one
        // that ran out, even on a slow machine.
        loop.Host.Hold = TimeSpan.FromSeconds(20);
        var ran = false;
        var reply = new Thread(() =>
        {
            Thread.Sleep(50);
            loop.Runtime.Post(() => ran = true);
        });
        reply.Start();
        loop.Runtime.Frame();
        reply.Join();
        Assert.True(loop.Host.Holds[^1].Woken);
        Assert.True(loop.Host.Holds[^1].Took < TimeSpan.FromSeconds(10), "the reply sat out the frame rate's hold");
        // The post ends the hold at the close of one frame; its callback is looked for only after
        // the following frame.
        loop.Runtime.Frame();
        Assert.True(ran);
    }

    [Fact]
    public void A_release_asked_for_is_paid_once_the_loop_settles_or_at_its_deadline()
    {
        using var loop = new Loop();
        loop.Runtime.UnloadUnusedAssetsWhenSettled();
        // Asking twice must leave one debt: the single payment below clears it.
        loop.Runtime.UnloadUnusedAssetsWhenSettled();
        loop.Runtime.RequestRedraw();
        loop.Runtime.Frame();
        Assert.True(loop.Runtime.ReleaseOwed, "paid in a frame after which another was wanted");
        loop.Runtime.Frame();
        Assert.False(loop.Runtime.FrameWanted);
        Assert.False(loop.Runtime.ReleaseOwed);

        // A loop that never settles still pays, after the deadline.
        loop.Runtime.UnloadUnusedAssetsWhenSettled();
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Five deadlines bound the loop, so a release that is never paid fails the assertion below
        // and does not hang the run.
        while (loop.Runtime.ReleaseOwed && started.Elapsed < Runtime.ReleaseDeadline * 5)
        {
            loop.Runtime.RequestRedraw();
            loop.Runtime.Frame();
        }
        Assert.False(loop.Runtime.ReleaseOwed);
        // The stopwatch starts just after the request and so reads slightly short; the factor 0.9
        // allows for that.
        Assert.True(started.Elapsed >= Runtime.ReleaseDeadline * 0.9, "paid before the deadline while frames were wanted");
    }

    [Fact]
    public void An_owed_release_waits_for_work_out_on_other_threads_and_is_paid_once_its_answers_are_in()
    {
        using var loop = new Loop();
        // Two pieces of work are out, so both EndAside calls are needed before AsideWork is back
        // at zero.
        loop.Runtime.BeginAside();
        loop.Runtime.BeginAside();
        loop.Runtime.UnloadUnusedAssetsWhenSettled();
        loop.Runtime.Frame();
        loop.Runtime.Frame();
        Assert.False(loop.Runtime.FrameWanted);
        Assert.True(loop.Runtime.ReleaseOwed, "paid while a decode was still out");

        var answers = new Thread(() =>
        {
            // EndAside is posted, not called here, so it runs in the loop's own frame. After Join
            // both are queued, and one Frame takes them in and pays the release.
            loop.Runtime.Post(loop.Runtime.EndAside);
            loop.Runtime.Post(loop.Runtime.EndAside);
        });
        answers.Start();
        answers.Join();
        loop.Runtime.Frame();
        Assert.Equal(0, loop.Runtime.AsideWork);
        Assert.False(loop.Runtime.ReleaseOwed);
    }
}
