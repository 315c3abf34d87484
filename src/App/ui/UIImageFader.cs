using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Fades a picture in: its alpha rises from near 0 to 1 on a sine-in curve; red, green and blue stay.</summary>
public sealed class UIImageFader : Component, UIImageBehaviour
{
    private Coroutine? task;

    /// <summary>Starts the fade; <paramref name="callback"/> runs once the picture is fully shown.</summary>
    public void Begin(Image? image, float duration, Action? callback) =>
        task = StartCoroutine(GraphicFade.Run(image, duration, callback, GameObject));

    public void Stop()
    {
        StopCoroutine(task);
        task = null;
        GameObject.Destroy(GameObject);
    }
}
