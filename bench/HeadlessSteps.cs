using Kagemi.Engine;
using KagemiApp;

namespace KagemiBench;

/// <summary>What the benches of the headless app share: stepping frames until a condition, and starting a run with no picture decoded.</summary>
internal static class HeadlessSteps
{
    private const int FrameBudget = 50_000_000;

    /// <summary>Runs frames until <paramref name="condition"/> holds; the number of frames it took.</summary>
    public static int Until(Runtime runtime, Func<bool> condition, string what)
    {
        var frames = 0;
        for (; !condition(); frames++)
        {
            if (frames > FrameBudget) throw new InvalidOperationException($"No {what} within {FrameBudget} frames.");
            runtime.Frame();
        }
        return frames;
    }

    /// <summary>Drops every decoded picture whose address holds one of <paramref name="parts"/>; the bundles stay cached on disk.</summary>
    public static void ForgetPictures(Runtime runtime, params string[] parts)
    {
        foreach (var address in AssetLoader.GetHandleList())
            if (parts.Any(p => address.Contains(p, StringComparison.Ordinal))) AssetLoader.Unload(address);
        runtime.Frame();
    }
}
