using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Starts effects on pictures, one at a time per picture.</summary>
public static class UIImageUtility
{
    /// <summary>
    /// Starts an effect of type <typeparamref name="T"/> on <paramref name="image"/>, ending one still
    /// running on it. With a duration of 0 or less the picture stays as it is and <paramref name="callback"/> runs at once.
    /// </summary>
    /// <returns>The effect, or none when nothing was started.</returns>
    public static T? Add<T>(Image? image, float duration, Action? callback = null) where T : Component, UIImageBehaviour, new()
    {
        if (duration <= 0)
        {
            callback?.Invoke();
            return null;
        }
        var effect = UIEffectObject.Create<T>(nameof(UIImageUtility), image);
        effect.Begin(image, duration, callback);
        return effect;
    }

    /// <summary>Ends the effect running on <paramref name="image"/>, if any; the picture stays as the effect left it.</summary>
    public static void Stop(Image? image) => UIEffectObject.End(nameof(UIImageUtility), image);
}
