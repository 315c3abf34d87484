using Kagemi.Engine;
using KagemiApp;

namespace KagemiBench;

/// <summary>What the benches of the headless app share: stepping frames until a condition, and starting a run with no picture decoded.</summary>
internal static class HeadlessSteps
{
    private const int FrameBudget = 50_000_000;

    /// <summary>The window's frame, which an undrawn frame holds unless a reply comes first.</summary>
    private static readonly TimeSpan FrameHold = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; the number of frames it took. A frame that
    /// drew nothing then waits for the next posted reply (at most a frame), as the window's loop does,
    /// rather than spinning against the server and client threads for the machine's cores.
    /// </summary>
    public static int Until(Runtime runtime, Func<bool> condition, string what)
    {
        var frames = 0;
        for (; !condition(); frames++)
        {
            if (frames > FrameBudget) throw new InvalidOperationException($"No {what} within {FrameBudget} frames.");
            runtime.Frame();
            if (!runtime.LastFrameDrawn && !condition()) runtime.WaitForPosted(FrameHold);
        }
        return frames;
    }

    /// <summary>
    /// Drops every decoded picture whose address holds one of <paramref name="parts"/> (the bundles stay
    /// cached on disk), and lets the loop settle, so that a release the page before still owes is paid
    /// before the next run rather than inside it.
    /// </summary>
    public static void ForgetPictures(Runtime runtime, params string[] parts)
    {
        foreach (var address in AssetLoader.GetHandleList())
            if (parts.Any(p => address.Contains(p, StringComparison.Ordinal))) AssetLoader.Unload(address);
        runtime.Frame();
        Until(runtime, () => !runtime.ReleaseOwed, "the release owed by the page before");
    }
}
