using Kagemi.Engine;

namespace KagemiApp;

/// <summary>An effect on a text element, run on an effect object of its own by <see cref="UITextUtility.Add{T}"/>.</summary>
public interface UITextBehaviour
{
    void Begin(Text? text, float duration, Action? callback);
    void Stop();
}
