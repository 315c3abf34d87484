using Kagemi.Engine;

namespace KagemiBench;

internal static class Frames
{
    private const int Budget = 50_000_000;

    /// <summary>Runs frames until the condition holds; a condition that never comes is an error naming <paramref name="what"/>.</summary>
    public static void Until(Runtime runtime, Func<bool> condition, string what)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames > Budget) throw new InvalidOperationException($"No {what} within {Budget} frames.");
            runtime.Frame();
        }
    }
}
