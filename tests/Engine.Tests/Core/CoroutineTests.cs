/*
 * Pins down when coroutines advance, end and fail, using a host that is stepped by hand. Starting
 * a task runs it to its first yield at once; later steps happen inside Host.Step. The tests log
 * frame numbers or count ticks, then compare them after a known number of steps. The last test
 * covers callbacks posted to the runtime from another thread, which wait for the next frame.
 */
using System.Collections;
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("first@" + Time.FrameCount);
        yield return null;
        log.Add("second@" + Time.FrameCount);
        // The nested routine starts in the same frame. When it ends in the next one, this routine
        // goes on within that frame, so no extra frame is lost.
        yield return Nested(log);
        log.Add("after-nested@" + Time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        log.Add("after-wait@" + Time.FrameCount);
        yield return WaitForEndOfFrame.Instance;
        log.Add("end-of-frame@" + Time.FrameCount);
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested@" + Time.FrameCount);
        yield return null;
    }

    [Fact]
    public void A_task_steps_once_per_frame_through_every_kind_of_wait()
    {
        using var t = new TestScene();
        // A fixed 0.1 s step makes the 0.5 s wait that begins in frame 3 end in frame 8.
        t.Host.Clock.Step = 0.1f;
        var owner = new GameObject("Owner").AddComponent<Probe>();
        var log = new List<string>();
        t.Host.Step();                       // frame 1
        var co = owner.StartCoroutine(Steps(log));
        Assert.Equal(["first@1"], log);      // the first step runs at once
        t.Host.Step();                       // frame 2
        Assert.Equal(["first@1", "second@2", "nested@2"], log);
        t.Host.Step();                       // frame 3
        Assert.Equal("after-nested@3", log[^1]);
        t.Host.Step(4);                      // frames 4–7: 0.4 s passed
        Assert.Equal("after-nested@3", log[^1]);
        t.Host.Step();                       // frame 8: 0.5 s passed
        // The end-of-frame wait finishes in the frame it began in, so both entries carry the
        // number 8.
        Assert.Equal(["after-wait@8", "end-of-frame@8"], log[^2..]);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Stopping_or_hiding_the_owner_ends_the_task()
    {
        using var t = new TestScene();
        var obj = new GameObject("Owner");
        var owner = obj.AddComponent<Probe>();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = owner.StartCoroutine(Forever());
        t.Host.Step(2);
        owner.StopCoroutine(a);
        // The count is taken after the stop, so any later tick would show that the task still
        // runs.
        var before = ticks;
        t.Host.Step(2);
        Assert.Equal(before, ticks);
        Assert.False(a.IsRunning);

        var b = owner.StartCoroutine(Forever());
        obj.SetActive(false);
        // Starting the second task has already ticked once, so the baseline must be read again.
        before = ticks;
        t.Host.Step(2);
        Assert.Equal(before, ticks);
        Assert.False(b.IsRunning);
        // A hidden owner refuses new tasks with an exception.
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Forever()));
    }

    [Fact]
    public void A_failing_task_is_logged_and_stopped_without_stopping_the_frame_loop()
    {
        using var t = new TestScene();
        var owner = new GameObject("Owner").AddComponent<Probe>();
        owner.Label = "Owner";
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            // Yielding first puts the throw inside a host step, where the loop has to contain it,
            // and not inside StartCoroutine.
            IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
            var co = owner.StartCoroutine(Boom());
            t.Host.Step(2);
            Assert.False(co.IsRunning);
            Assert.Contains(errors, e => e.Contains("boom") && e.Contains("Owner"));
            Assert.Contains("Owner:update", owner.Journal);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Callbacks_posted_from_another_thread_run_on_the_frame_loop()
    {
        using var t = new TestScene();
        int? ranOn = null;
        var thread = new Thread(() => t.Runtime.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // The thread has not started, so nothing is posted and the wait runs out.
        Assert.False(t.Runtime.WaitForPosted(TimeSpan.FromMilliseconds(5)));
        thread.Start();
        Assert.True(t.Runtime.WaitForPosted(TimeSpan.FromSeconds(30)));   // wakes when the callback arrives
        thread.Join();
        // The callback has arrived but not run: waiting for it does not execute it, and neither
        // does the posting thread.
        Assert.Null(ranOn);
        t.Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
