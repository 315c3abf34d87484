using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Fades a text in: its alpha rises from near 0 to 1 on a sine-in curve; red, green and blue stay.</summary>
public sealed class UITextFader : Component, UITextBehaviour
{
    private Coroutine? task;

    /// <summary>Starts the fade; <paramref name="callback"/> runs once the text is fully shown.</summary>
    public void Begin(Text? text, float duration, Action? callback) =>
        task = StartCoroutine(GraphicFade.Run(text, duration, callback, GameObject));

    public void Stop()
    {
        StopCoroutine(task);
        task = null;
        GameObject.Destroy(GameObject);
    }
}
