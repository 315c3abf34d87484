using Kagemi.Engine;

namespace KagemiApp;

/// <summary>A picture effect that changes nothing: it reports after one frame, or at once for no picture or no time.</summary>
public sealed class UIImageTransition : Component, UIImageBehaviour
{
    private Coroutine? task;

    public void Begin(Image? image, float duration, Action? callback)
    {
        if (duration == 0 || image == null)
        {
            callback?.Invoke();
            GameObject.Destroy(GameObject);
            return;
        }
        task = StartCoroutine(AfterOneFrame(callback));
    }

    public void Stop()
    {
        StopCoroutine(task);
        task = null;
        GameObject.Destroy(GameObject);
    }

    private IEnumerator<object?> AfterOneFrame(Action? callback)
    {
        yield return null;
        callback?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
