using Raylib_cs;

namespace KagemiBench;

/// <summary>The reference start: a fresh process that opens a raylib window like the app's, draws one frame and exits.</summary>
internal static class BareFirstFrame
{
    public const string Flag = "--bare-first-frame";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare raylib");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0x14, 0x11, 0x0F, 0xFF));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
