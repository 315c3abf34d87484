using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// Plays an <see cref="InputScript"/> into the headless host frame by frame on its fixed clock, as the
/// window would see the mouse and keys: each frame's state goes through the desktop input mapping
/// the real window uses. The canvas fits the script's window as it fits a real one.
/// </summary>
internal sealed class ScriptReplay(HeadlessHost host, InputScript script)
{
    private readonly DesktopInputMapper mapper = new();
    private readonly HashSet<Key> held = new();
    private bool left, right, shift, control;
    private int next;
    private double time;

    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Plays the whole script; <paramref name="onCheck"/> runs after the frame that reached each checkpoint.</summary>
    public void Play(Action<string> onCheck, Action? afterFrame = null)
    {
        while (next < script.Events.Count)
        {
            Frame(onCheck);
            afterFrame?.Invoke();
        }
    }

    /// <summary>Plays one frame: the events due by its end, at most one edge of each button (a quick click still shows as down and up).</summary>
    public void Frame(Action<string>? onCheck = null)
    {
        var dt = host.Clock.Step;
        time += dt;
        var wheel = 0f;
        var pressed = new HashSet<Key>();
        var edges = new HashSet<string>();
        var checks = new List<string>();
        for (; next < script.Events.Count && script.Events[next].Time <= time + 1e-6; next++)
        {
            var e = script.Events[next];
            if (e.Kind is InputScript.Kind.Down or InputScript.Kind.Up && !edges.Add(e.Name)) break;
            switch (e.Kind)
            {
                case InputScript.Kind.Down or InputScript.Kind.Up:
                    if (e.Name == "left") left = e.Kind == InputScript.Kind.Down;
                    else right = e.Kind == InputScript.Kind.Down;
                    break;
                case InputScript.Kind.Wheel:
                    wheel += e.Amount;
                    break;
                case InputScript.Kind.KeyDown:
                    if (e.Name == "shift") shift = true;
                    else if (e.Name == "ctrl") control = true;
                    else if (held.Add(InputScript.KeyOf(e.Name))) pressed.Add(InputScript.KeyOf(e.Name));
                    break;
                case InputScript.Kind.KeyUp:
                    if (e.Name == "shift") shift = false;
                    else if (e.Name == "ctrl") control = false;
                    else held.Remove(InputScript.KeyOf(e.Name));
                    break;
                case InputScript.Kind.Check:
                    checks.Add(e.Name);
                    break;
            }
        }
        var (scale, offset) = RaylibHost.Fit(script.Window, host.ScreenSize);
        var frame = new DesktopInputFrame
        {
            Time = time,
            DeltaTime = dt,
            Mouse = script.PointerAt(time),
            LeftButton = left,
            RightButton = right,
            Wheel = wheel,
            Shift = shift,
            Control = control,
            Pressed = pressed,
            Held = held.ToArray(),
            Scale = scale,
            Offset = offset,
            Canvas = host.ScreenSize,
        };
        host.Input.Pointer = frame.ToCanvas(frame.Mouse);
        host.Input.Enqueue(s => mapper.Map(frame, s));
        host.Step();
        Frames++;
        foreach (var c in checks) onCheck?.Invoke(c);
    }

    /// <summary>The canvas point under a window pixel of the script.</summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        var (scale, offset) = RaylibHost.Fit(script.Window, host.ScreenSize);
        return new DesktopInputFrame { Scale = scale, Offset = offset, Canvas = host.ScreenSize }.ToCanvas(window);
    }
}
