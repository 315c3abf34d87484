using System.Runtime.InteropServices;

namespace Kagemi.Engine;

/// <summary>
/// Makes the C heap give large blocks back when they are freed. glibc raises its threshold for
/// mapping a block of its own each time such a block is freed, so after the first sword the
/// software graphics driver's texture and mesh buffers (megabytes each) came from the shared heap,
/// where what they left behind stayed resident: the process grew by tens of megabytes over a few
/// viewings. A fixed threshold keeps every block above it in its own mapping, returned at its free.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    // glibc's own starting value, now kept.
    private const int Threshold = 128 * 1024;
    private static bool done;

    public static void ReturnLargeBlocks()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            ((delegate* unmanaged[Cdecl]<int, int, int>)mallopt)(M_MMAP_THRESHOLD, Threshold);
    }
}
