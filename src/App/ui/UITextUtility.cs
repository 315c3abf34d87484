using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Starts effects on text elements, one at a time per element.</summary>
public static class UITextUtility
{
    /// <summary>
    /// Starts an effect of type <typeparamref name="T"/> on <paramref name="text"/>, ending one still
    /// running on it. With a duration of 0 or less the text stays as it is and <paramref name="callback"/> runs at once.
    /// </summary>
    /// <returns>The effect, or none when nothing was started.</returns>
    public static T? Add<T>(Text? text, float duration, Action? callback = null) where T : Component, UITextBehaviour, new()
    {
        if (duration <= 0)
        {
            callback?.Invoke();
            return null;
        }
        var effect = UIEffectObject.Create<T>(nameof(UITextUtility), text);
        effect.Begin(text, duration, callback);
        return effect;
    }
}
