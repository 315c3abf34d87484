using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>Files dropped on the window this frame, handed to <see cref="FileDrop"/> after the frame's input.</summary>
internal static unsafe class DroppedFiles
{
    public static void Forward()
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } p) paths.Add(p);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
        if (paths.Count > 0) Runtime.CurrentOrNull?.Post(() => FileDrop.Raise(paths));
    }
}
