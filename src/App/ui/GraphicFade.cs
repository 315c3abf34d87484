/*
 * Steps a graphic's alpha once per frame as a coroutine, then destroys the effect object and calls
 * back, even when the element was null or destroyed midway.
 */
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The fade-in task of the faders: the element's alpha rises from near 0 to 1, its colour stays.</summary>
internal static class GraphicFade
{
    public static IEnumerator<object?> Run(Graphic? element, float duration, Action? callback, GameObject effect)
    {
        var color = element?.Color ?? Color.White;
        const float alphaFactor = 1f;
        var time = 0f;
        while (time < duration && Alive(element))
        {
            // Capped so the last step lands on ratio 1: at duration 0.3, 0.25 plus a 0.1 frame
            // gives 0.3, not 0.35.
            time = Math.Min(time + Time.DeltaTime, duration);
            color = color with { A = Easing.Lerp(Easing.Type.SineIn, time / duration, 0f, 1f) * alphaFactor };
            element!.Color = color;
            yield return null;
        }
        if (Alive(element)) element!.Color = color;
        GameObject.Destroy(effect);
        callback?.Invoke();
    }

    private static bool Alive(Graphic? g) => g is { IsDestroyed: false };
}
