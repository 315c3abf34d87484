namespace Kagemi.Engine;

/// <summary>Steps the running tasks once per frame in the phase each waits for.</summary>
internal sealed class Scheduler
{
    private readonly List<Coroutine> running = new();

    public int Count => running.Count;

    /// <summary>Set when a task moved on since <see cref="ClearProgress"/>: what waits on it may be ready next frame.</summary>
    public bool Progressed { get; private set; }

    /// <summary>Whether a running task must be looked at in the next frame whatever happens.</summary>
    public bool WantsFrames
    {
        get
        {
            foreach (var co in running)
                if (co.WantsFrames) return true;
            return false;
        }
    }

    /// <summary>The earliest frame time a sleeping task wakes at; infinity when none sleeps.</summary>
    public float NextWake
    {
        get
        {
            var next = float.PositiveInfinity;
            foreach (var co in running) next = MathF.Min(next, co.WakeAt);
            return next;
        }
    }

    public void ClearProgress() => Progressed = false;

    public void Add(Coroutine co) => running.Add(co);

    public void Step(CoroutinePhase phase)
    {
        foreach (var co in running.ToArray())
        {
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed || !co.Owner.IsActiveAndEnabled) { co.Stop(); continue; }
            if (co.Step(phase)) Progressed = true;
        }
        // A task that ended wakes whatever waits on it.
        if (running.RemoveAll(c => !c.IsRunning) > 0) Progressed = true;
    }
}
