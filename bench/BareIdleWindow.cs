using Raylib_cs;

namespace KagemiBench;

/// <summary>The reference for an idle app: a raylib window like the app's that sleeps until the window has an event.</summary>
internal static class BareIdleWindow
{
    public const string Flag = "--bare-idle-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare raylib, waiting for events");
        Raylib.SetTargetFPS(60);
        Raylib.EnableEventWaiting();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0x14, 0x11, 0x0F, 0xFF));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
