using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>Reads the window's mouse, keyboard and touchscreen each frame and hands them to the touch-model mapping.</summary>
internal sealed class RaylibInput(Func<(float Scale, Vector2 Offset)> viewport, Func<Vector2> canvas) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib, bool Repeats)[] keys =
    [
        (Key.Escape, KeyboardKey.Escape, false),
        (Key.Enter, KeyboardKey.Enter, false),
        (Key.Enter, KeyboardKey.KpEnter, false),
        (Key.Backspace, KeyboardKey.Backspace, true),
        (Key.Delete, KeyboardKey.Delete, true),
        (Key.Left, KeyboardKey.Left, true),
        (Key.Right, KeyboardKey.Right, true),
        (Key.Up, KeyboardKey.Up, true),
        (Key.Down, KeyboardKey.Down, true),
        (Key.Home, KeyboardKey.Home, false),
        (Key.End, KeyboardKey.End, false),
        (Key.Tab, KeyboardKey.Tab, false),
        (Key.Q, KeyboardKey.Q, false),
        (Key.E, KeyboardKey.E, false),
        (Key.V, KeyboardKey.V, false),
        (Key.C, KeyboardKey.C, false),
        (Key.X, KeyboardKey.X, false),
        (Key.A, KeyboardKey.A, false),
    ];

    private readonly DesktopInputMapper mapper = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> held = new();
    private readonly List<(int, Vector2)> touches = new();
    private readonly StringBuilder typed = new();
    private double lastPoll = -1;

    public void Poll(InputState state)
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = lastPoll < 0 ? 1f / 60f : (float)Math.Min(now - lastPoll, 0.1);
        lastPoll = now;
        var (scale, offset) = viewport();

        pressed.Clear();
        held.Clear();
        foreach (var (key, rk, repeats) in keys)
        {
            if (Raylib.IsKeyDown(rk)) held.Add(key);
            if (Raylib.IsKeyPressed(rk) || (repeats && Raylib.IsKeyPressedRepeat(rk))) pressed.Add(key);
        }
        // The queue also has keys pressed and let go between two frames, which the key states miss.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, rk, _) in keys)
                if ((int)rk == k) pressed.Add(key);

        DroppedFiles.Forward();
        typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // Control characters come as keys; only text goes into the typed text.
            if (cp < 0x20 || cp is >= 0x7F and <= 0x9F || !Rune.IsValid(cp)) continue;
            typed.Append(char.ConvertFromUtf32(cp));
        }

        touches.Clear();
        for (var i = 0; i < Raylib.GetTouchPointCount(); i++) touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        var mouse = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMove();
        var frame = new DesktopInputFrame
        {
            Time = now,
            DeltaTime = dt,
            Mouse = mouse,
            LeftButton = Raylib.IsMouseButtonDown(MouseButton.Left),
            RightButton = Raylib.IsMouseButtonDown(MouseButton.Right),
            Wheel = wheel,
            Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            Pressed = pressed,
            Held = held,
            Typed = typed.ToString(),
            TouchPoints = touches,
            Scale = scale,
            Offset = offset,
            Canvas = canvas(),
        };
        if (wheel != 0) frame = frame with { WheelScrollsHere = ScrollsAt(frame.ToCanvas(mouse)) };
        mapper.Map(frame, state);
    }

    /// <summary>Whether a scroll view (or anything else that takes the wheel) is under a canvas point.</summary>
    private static bool ScrollsAt(Vector2 p)
    {
        for (var t = EventSystem.Current?.Raycast(p)?.Transform; t != null; t = t.Parent)
            foreach (var h in t.GameObject.GetComponents<IScrollHandler>())
                if (h is Component { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
