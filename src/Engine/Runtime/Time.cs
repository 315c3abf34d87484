namespace Kagemi.Engine;

/// <summary>Frame timing, read by behaviours during a frame.</summary>
public static class Time
{
    /// <summary>Seconds since the previous frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Seconds since the app started, in frame time.</summary>
    public static float Now { get; internal set; }
    /// <summary>The fixed step of the physics-like updates, in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static int FrameCount { get; internal set; }
    /// <summary>Frames are never longer than this, so a stall does not make animations jump.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        DeltaTime = 0;
        Now = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
    }
}
