using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// Puts a hook of ours in front of one of raylib's own for the open window. The window library's
/// hook setters are linked into raylib without being exported, so they are found in its symbol table.
/// </summary>
internal static unsafe class WindowHook
{
    /// <summary>
    /// Sets <paramref name="ours"/> through the window library's <paramref name="setter"/> and returns
    /// raylib's hook, which ours must call on; zero, with <paramref name="why"/>, when it cannot be done
    /// (and then nothing was changed).
    /// </summary>
    public static IntPtr TakeOver(string setter, IntPtr ours, out string? why)
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var found = LoadedLibrarySymbols.Find(library, "PollInputEvents", "GetWindowHandle", [setter], out why);
            if (found == null) return IntPtr.Zero;
            var setHook = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found[setter];
            var previous = setHook((IntPtr)Raylib.GetWindowHandle(), ours);
            if (previous == IntPtr.Zero)
            {
                // raylib set no hook of its own, so this is not the library it was built for: put things back.
                setHook((IntPtr)Raylib.GetWindowHandle(), IntPtr.Zero);
                why = "the window had no hook of raylib's to follow";
            }
            return previous;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return IntPtr.Zero;
        }
    }
}
