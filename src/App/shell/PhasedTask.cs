using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// A long task of the app as a small state machine over <see cref="phase"/>: <see cref="Waiting"/>
/// while a reply is out, <see cref="Succeeded"/> when done, and any value that names no step of the
/// task ends it as failed. It keeps the busy indicator on and its page frozen while it runs, and
/// undoes both before it reports, once.
/// </summary>
/// <remarks>
/// A step whose work is done at once, or whose reply has come by the time the task looks, is followed
/// by the next in the same frame: a frame per step would hold a run of n requests for n frames more
/// than its replies take, and in the window each of those frames waits out its turn. A step still
/// runs only when the task looks, never from inside a reply, so a reply that comes after the task
/// was stopped moves nothing.
/// </remarks>
internal abstract class PhasedTask(CanvasGroup? page, Action<bool>? callback)
{
    public const int Succeeded = 153;
    public const int Waiting = 255;
    public const int Failed = -1;

    protected int phase;
    private bool loop;
    private bool success;

    /// <summary>Gives the task's members their start values, <see cref="phase"/> among them.</summary>
    protected abstract void Reset();

    /// <summary>Runs the step that <see cref="phase"/> names; false when it names none.</summary>
    protected abstract bool Step();

    public System.Collections.IEnumerator Run()
    {
        Reset();
        loop = true;
        success = false;
        Indicator.Start();
        AppManager.CanvasGroupInteractable(page, false);

        for (Advance(); loop; Advance()) yield return null;

        Indicator.Stop();
        AppManager.CanvasGroupInteractable(page, true);
        callback?.Invoke(success);
    }

    /// <summary>
    /// Runs steps until one waits for its reply or the task has ended. A step that leaves
    /// <see cref="phase"/> as it found it is polling for something, and looks again next frame
    /// rather than spinning this one.
    /// </summary>
    private void Advance()
    {
        while (loop && phase != Waiting)
        {
            if (phase == Succeeded)
            {
                loop = false;
                success = true;
            }
            else
            {
                var before = phase;
                if (!Step())
                {
                    loop = false;
                    success = false;
                }
                else if (phase == before) return;
            }
        }
    }
}
