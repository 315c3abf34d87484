using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>How a long task moves between its steps: at once when a step's work is done, and in the frame its reply lands.</summary>
public class PhasedTaskTests
{
    /// <summary>Step 0 is done at once; step 1 sends a call whose reply the test hands in; step 2 ends the task.</summary>
    private sealed class Script(CanvasGroup? page, Action<bool> callback) : PhasedTask(page, callback)
    {
        public readonly List<int> Ran = new();
        public Action? Reply;

        protected override void Reset() => phase = 0;

        protected override bool Step()
        {
            Ran.Add(phase);
            switch (phase)
            {
                case 0:
                    phase = 1;
                    return true;
                case 1:
                    phase = Waiting;
                    Reply = () => phase = 2;
                    return true;
                case 2:
                    phase = Succeeded;
                    return true;
                default:
                    return false;
            }
        }
    }

    [Fact]
    public void Steps_follow_one_another_in_a_frame_until_one_waits_and_its_reply_finishes_the_task_in_the_frame_it_lands()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var home = app.GroupOf("Canvas_home");
        var results = new List<bool>();
        var task = new Script(home, results.Add);

        app.App.StartTask(task.Run());
        Assert.Equal([0, 1], task.Ran);
        Assert.True(Indicator.Actived);
        Assert.False(home.Interactable);

        app.Host.Step(3);
        Assert.Equal([0, 1], task.Ran);
        Assert.Empty(results);

        // The reply comes back from the request's thread, between frames, as a real one does.
        var reply = new Thread(() => app.Runtime.Post(task.Reply!));
        reply.Start();
        reply.Join();
        app.Host.Step();
        Assert.Equal([0, 1, 2], task.Ran);
        Assert.Equal([true], results);
        Assert.False(Indicator.Actived);
        Assert.True(home.Interactable);
        Assert.Null(app.App.RunningTask);
    }

    [Fact]
    public void A_reply_that_lands_after_the_task_was_stopped_runs_no_further_step()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var results = new List<bool>();
        var task = new Script(app.GroupOf("Canvas_top"), results.Add);
        app.App.StartTask(task.Run());

        app.App.RebootApp();
        task.Reply!();
        app.Host.Step(3);
        Assert.Equal([0, 1], task.Ran);
        Assert.Empty(results);
        Assert.False(Indicator.Actived);
    }
    /// <summary>Step 0 polls: it stays on its phase until <see cref="Ready"/> is set.</summary>
    private sealed class Poller(Action<bool> callback) : PhasedTask(null, callback)
    {
        public bool Ready;
        public int Looks;

        protected override void Reset() => phase = 0;

        protected override bool Step()
        {
            Looks++;
            if (Ready) phase = Succeeded;
            return true;
        }
    }

    [Fact]
    public void A_step_that_keeps_its_phase_looks_again_next_frame_instead_of_spinning_the_frame()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var results = new List<bool>();
        var task = new Poller(results.Add);

        app.App.StartTask(task.Run());
        app.Host.Step(4);
        Assert.InRange(task.Looks, 4, 5);
        Assert.Empty(results);

        task.Ready = true;
        app.Host.Step();
        Assert.Equal([true], results);
    }
}
