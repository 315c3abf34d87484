using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// A long task of the app as a small state machine over <see cref="phase"/>, stepped once per frame:
/// <see cref="Waiting"/> while a reply is out, <see cref="Succeeded"/> when done, and any value that
/// names no step of the task ends it as failed. It keeps the busy indicator on and its page frozen
/// while it runs, undoes both the frame after it ends, and then reports once.
/// </summary>
internal abstract class PhasedTask(CanvasGroup? page, Action<bool> callback)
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

        while (loop)
        {
            switch (phase)
            {
                case Waiting:
                    break;
                case Succeeded:
                    loop = false;
                    success = true;
                    break;
                default:
                    if (!Step())
                    {
                        loop = false;
                        success = false;
                    }
                    break;
            }
            yield return null;
        }

        Indicator.Stop();
        AppManager.CanvasGroupInteractable(page, true);
        callback(success);
    }
}
