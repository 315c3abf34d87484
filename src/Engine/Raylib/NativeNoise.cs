using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// Keeps the native libraries' chatter off the console: raylib logs only errors, and ALSA's
/// complaints on a machine without a sound card (printed while the audio device is probed) are dropped.
/// </summary>
internal static unsafe class NativeNoise
{
    private static bool done;

    public static void Quiet()
    {
        if (done) return;
        done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The sound library loads ALSA itself; a handler set on the same library applies to it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    // ALSA's handler is variadic; the arguments after the format are never read, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
