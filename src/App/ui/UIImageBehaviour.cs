using Kagemi.Engine;

namespace KagemiApp;

/// <summary>An effect on a picture, run on an effect object of its own by <see cref="UIImageUtility.Add{T}"/>.</summary>
public interface UIImageBehaviour
{
    void Begin(Image? image, float duration, Action? callback);
    void Stop();
}
