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

    /// <summary>
    /// Whether the task has to be looked at every frame: it waits for the next frame, the end of
    /// one, a condition or an operation. One asleep on <see cref="WaitForSeconds"/> needs a frame
    /// only at <see cref="WakeAt"/>; one waiting on another task is woken by that task's last step.
    /// </summary>
    internal bool WantsFrames => IsRunning && waitingOn is not (WaitForSeconds or Coroutine);

    /// <summary>The frame time the task sleeps until, or infinity when it waits for something else.</summary>
    internal float WakeAt => IsRunning && waitingOn is WaitForSeconds ? wakeAt : float.PositiveInfinity;

    /// <summary>Advances the task if what it waits for is ready in this phase of the frame; true when it did.</summary>
    internal bool Step(CoroutinePhase phase)
    {
        if (!IsRunning || !Ready(phase)) return false;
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
                return true;
            }
            if (!IsRunning) return true;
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
            return true;
        }
        if (stack.Count == 0) Stop();
        return true;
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
