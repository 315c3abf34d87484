using System.Runtime.InteropServices;

namespace Kagemi.Engine;

/// <summary>
/// Every key press with the modifiers held at that moment. raylib keeps the pressed keys but not
/// what was held with each, so a chord pressed and let go within one intake of window events
/// (Ctrl+V typed quickly, or sent by a tool) reached the frame as a bare V with Ctrl already up;
/// the window library's key hook is taken over to note each press before raylib sees it. Where the
/// hook cannot be found the frames read raylib's key states as before.
/// </summary>
internal static unsafe class KeyPressQueue
{
    private const int Press = 1, ModShift = 0x1, ModControl = 0x2;
    private const string HookSetter = "glfwSetKeyCallback";

    private static readonly Queue<(int Key, bool Shift, bool Control)> presses = new();
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> raylibHook;

    /// <summary>Whether the presses are being noted (the hook was taken over for the open window).</summary>
    public static bool Active { get; private set; }

    /// <summary>Presses not yet handed to a frame.</summary>
    public static bool Pending => presses.Count > 0;

    /// <summary>Takes over the key hook of the window just opened; falls back to raylib's states, saying why once.</summary>
    public static void Install()
    {
        presses.Clear();
        if (Active) return;
        var previous = WindowHook.TakeOver(HookSetter, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey, out var why);
        if (previous == IntPtr.Zero)
        {
            Console.Error.WriteLine($"Keys are read once per frame, so a quick chord such as Ctrl+V can be missed: {why}.");
            return;
        }
        raylibHook = (delegate* unmanaged<IntPtr, int, int, int, int, void>)previous;
        Active = true;
    }

    /// <summary>The window closed; raylib's next window sets its own hook again.</summary>
    public static void Uninstall()
    {
        Active = false;
        raylibHook = null;
        presses.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action == Press) presses.Enqueue((key, (mods & ModShift) != 0, (mods & ModControl) != 0));
        raylibHook(window, key, scancode, action, mods);
    }

    /// <summary>Hands over every press since the last frame took them, in order (the key is raylib's key code).</summary>
    public static void TakeInto(List<(int Key, bool Shift, bool Control)> into)
    {
        while (presses.TryDequeue(out var p)) into.Add(p);
    }
}
