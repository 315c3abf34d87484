using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// Every press and release of the left and right mouse buttons, in order, with where the pointer was.
/// raylib keeps only each button's current state, so a press and its release taken in by one intake
/// of window events (a quick click, a touchpad tap, a busy machine) would leave no trace; the
/// window library's button hook is taken over to queue each edge before raylib sees it, and the
/// frames then play the edges back one per frame, so a button always sees its press and release.
/// Where the hook cannot be found the frames read raylib's states as before.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private const int Left = 0, Right = 1, Press = 1;
    private const string HookSetter = "glfwSetMouseButtonCallback";

    private static readonly Queue<(int Button, bool Down, Vector2 At)> edges = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibHook;
    private static bool left, right;

    /// <summary>Whether the edges are being queued (the hook was taken over for the open window).</summary>
    public static bool Active { get; private set; }

    /// <summary>Edges not yet played back to a frame.</summary>
    public static bool Pending => edges.Count > 0;

    /// <summary>Takes over the button hook of the window just opened; falls back to raylib's states, saying why once.</summary>
    public static void Install()
    {
        edges.Clear();
        left = right = false;
        if (Active) return;
        var previous = WindowHook.TakeOver(HookSetter, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton, out var why);
        if (previous == IntPtr.Zero)
        {
            Console.Error.WriteLine($"Mouse clicks are read once per frame, so a very quick click can be missed: {why}.");
            return;
        }
        raylibHook = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
        Active = true;
    }

    /// <summary>The window closed; raylib's next window sets its own hook again.</summary>
    public static void Uninstall()
    {
        Active = false;
        raylibHook = null;
        edges.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Called inside the intake, after the motion that came before the press.
        if (button is Left or Right) edges.Enqueue((button, action == Press, Raylib.GetMousePosition()));
        raylibHook(window, button, action, mods);
    }

    /// <summary>
    /// The button states one frame sees: at most one change from the last frame's, taken from the
    /// queue, and where the pointer was at that change (null when nothing changed).
    /// </summary>
    public static (bool Left, bool Right, Vector2? At) Next(bool liveLeft, bool liveRight)
    {
        while (edges.TryDequeue(out var e))
        {
            ref var state = ref e.Button == Left ? ref left : ref right;
            if (state == e.Down) continue;
            state = e.Down;
            return (left, right, e.At);
        }
        // Nothing queued: raylib's states are the truth (a release the window never reported, e.g. lost focus).
        (left, right) = (liveLeft, liveRight);
        return (left, right, null);
    }
}
