using System.Collections;

namespace Kagemi.Engine;

/// <summary>
/// A resumable task: an enumerator stepped once per frame. It may yield null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// an <see cref="AsyncOperation"/>, another <see cref="Coroutine"/>, or a nested enumerator.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private float wakeAt;
    private int lastStepFrame = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        Owner.coroutines.Remove(this);
    }

    /// <summary>Advances the task if what it waits for is ready in this phase of the frame.</summary>
    internal void Step(CoroutinePhase phase)
    {
        if (!IsRunning || !Ready(phase)) return;
        lastStepFrame = Time.FrameCount;
        waitingOn = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"A task on '{Owner.GameObject?.Path}' failed: {e}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            waitingOn = y;
            if (y is WaitForSeconds w) wakeAt = Time.Now + w.Seconds;
            return;
        }
        if (stack.Count == 0) Stop();
    }

    private bool Ready(CoroutinePhase phase)
    {
        switch (waitingOn)
        {
            case WaitForEndOfFrame: return phase == CoroutinePhase.EndOfFrame;
            case null when phase == CoroutinePhase.Update: return lastStepFrame != Time.FrameCount;
            case null: return false;
            case WaitForSeconds: return phase == CoroutinePhase.Update && Time.Now >= wakeAt;
            case WaitUntil u: return phase == CoroutinePhase.Update && u.Condition();
            case AsyncOperation op: return phase == CoroutinePhase.Update && op.IsDone;
            case Coroutine other: return phase == CoroutinePhase.Update && !other.IsRunning;
            default: return phase == CoroutinePhase.Update && lastStepFrame != Time.FrameCount;
        }
    }
}
