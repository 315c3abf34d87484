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

    // Taken from raylib's queues while the loop rested, for the next frame to see.
    private readonly List<int> heldBackKeys = new();
    private readonly List<int> heldBackChars = new();
    private readonly List<(int Key, bool Shift, bool Control)> chords = new();
    private bool eventsTakenIn;
    private Vector2 lastMouse;
    private bool lastFocused = true, lastMinimised;

    /// <summary>raylib has taken in the window's events since the last frame read them.</summary>
    public void EventsTakenIn() => eventsTakenIn = true;

    /// <summary>
    /// Takes in the window's events for a resting loop; true when any arrived that a frame must see.
    /// raylib forgets presses and key edges when it takes in events twice without a frame between,
    /// so events already taken in are looked at first and a second intake happens only when they held nothing.
    /// </summary>
    public bool TakeEvents()
    {
        if (eventsTakenIn && Arrived()) return true;
        Raylib.PollInputEvents();
        eventsTakenIn = true;
        return Arrived();
    }

    private bool Arrived()
    {
        var any = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) { heldBackKeys.Add(k); any = true; }
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) { heldBackChars.Add(cp); any = true; }
        if (any || Raylib.WindowShouldClose() || Raylib.IsWindowResized() || WindowStateChanged()) return true;
        if (MouseButtonQueue.Pending || KeyPressQueue.Pending || Raylib.GetMouseWheelMove() != 0 || Raylib.GetMousePosition() != lastMouse || Raylib.GetTouchPointCount() > 0) return true;
        foreach (var b in mouseButtons)
            if (Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b) || Raylib.IsMouseButtonReleased(b)) return true;
        // A held key repeats and moves things (the tilt keys), so it keeps the frames coming.
        foreach (var k in watchedKeys)
            if (Raylib.IsKeyDown(k) || Raylib.IsKeyReleased(k)) return true;
        return false;
    }

    private static readonly MouseButton[] mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static readonly KeyboardKey[] watchedKeys =
        [.. keys.Select(k => k.Raylib).Distinct(), KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl];

    private bool WindowStateChanged() =>
        Raylib.IsWindowFocused() != lastFocused || Raylib.IsWindowMinimized() != lastMinimised;

    public void Poll(InputState state)
    {
        // A new size, a window shown again or focused again: the picture must be put back although the canvas did not change.
        if (Raylib.IsWindowResized() || WindowStateChanged()) Runtime.CurrentOrNull?.RequestRedraw();
        lastFocused = Raylib.IsWindowFocused();
        lastMinimised = Raylib.IsWindowMinimized();
        eventsTakenIn = false;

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
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // The queue also has keys pressed and let go between two frames, which the key states miss.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) heldBackKeys.Add(k);
        foreach (var k in heldBackKeys) Press(k);
        heldBackKeys.Clear();
        // A chord let go before this frame still counts as the chord: what was held at its press holds for the frame.
        KeyPressQueue.TakeInto(chords);
        foreach (var (k, withShift, withControl) in chords)
        {
            Press(k);
            shift |= withShift;
            control |= withControl;
        }
        chords.Clear();

        DroppedFiles.Forward();
        typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) heldBackChars.Add(cp);
        foreach (var cp in heldBackChars)
        {
            // Control characters come as keys; only text goes into the typed text.
            if (cp < 0x20 || cp is >= 0x7F and <= 0x9F || !Rune.IsValid(cp)) continue;
            typed.Append(char.ConvertFromUtf32(cp));
        }
        heldBackChars.Clear();

        touches.Clear();
        for (var i = 0; i < Raylib.GetTouchPointCount(); i++) touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        var mouse = Raylib.GetMousePosition();
        lastMouse = mouse;
        var (left, right, at) = MouseButtonQueue.Active
            ? MouseButtonQueue.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right))
            : (Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), null);
        // A press or release is seen where it happened, even when the pointer has moved on since.
        if (at is { } edgeAt) mouse = edgeAt;
        var wheel = Raylib.GetMouseWheelMove();
        var frame = new DesktopInputFrame
        {
            Time = now,
            DeltaTime = dt,
            Mouse = mouse,
            LeftButton = left,
            RightButton = right,
            Wheel = wheel,
            Shift = shift,
            Control = control,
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

    private void Press(int raylibKey)
    {
        foreach (var (key, rk, _) in keys)
            if ((int)rk == raylibKey) pressed.Add(key);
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
