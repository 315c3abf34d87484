namespace Kagemi.Engine;

/// <summary>
/// The logical screen the app lays itself out on (the phone-shaped canvas, not the desktop window),
/// and its safe area. On a desktop the safe area is the whole canvas.
/// </summary>
public static class Screen
{
    private static RectF? safeAreaOverride;

    public static float Width => Runtime.CurrentOrNull?.Host.ScreenSize.X ?? 1080;
    public static float Height => Runtime.CurrentOrNull?.Host.ScreenSize.Y ?? 1920;

    /// <summary>The part of the screen clear of notches and rounded corners, in canvas units from the bottom-left.</summary>
    public static RectF SafeArea
    {
        get => safeAreaOverride ?? new RectF(0, 0, Width, Height);
        set => safeAreaOverride = value;
    }

    internal static void Reset() => safeAreaOverride = null;
}
