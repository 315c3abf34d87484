namespace Kagemi.Engine;

/// <summary>Steps the running tasks once per frame in the phase each waits for.</summary>
internal sealed class Scheduler
{
    private readonly List<Coroutine> running = new();

    public int Count => running.Count;

    public void Add(Coroutine co) => running.Add(co);

    public void Step(CoroutinePhase phase)
    {
        foreach (var co in running.ToArray())
        {
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed || !co.Owner.IsActiveAndEnabled) { co.Stop(); continue; }
            co.Step(phase);
        }
        running.RemoveAll(c => !c.IsRunning);
    }
}
