/*
 * Turns a text script into a time-ordered event list and, beside it, a pointer path with one entry
 * per event, so a player can take either the discrete events or the pointer's position at any
 * instant. Load finds the file under the test output folder and hands its lines to Parse, which
 * alone fills an instance. PointerAt then interpolates over the finished path. A bad line ends
 * parsing with a FormatException that names the source and the line.
 */
using System.Globalization;
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>
/// A recorded handling of the viewer: timed mouse, wheel and key events at the pixels of a window
/// of a stated size, with named checkpoints. The same file replays in the headless host, through
/// the desktop input mapping the window uses, and in the real window through the display server.
/// </summary>
internal sealed class InputScript
{
    public enum Kind { Move, Down, Up, Wheel, KeyDown, KeyUp, Check }

    public sealed record Event(double Time, Kind Kind, Vector2 At = default, string Name = "", float Amount = 0);

    public Vector2 Window { get; private set; } = new(540, 960);
    public IReadOnlyList<Event> Events => events;
    public IEnumerable<Event> Checks => events.Where(e => e.Kind == Kind.Check);
    public double Length => events.Count == 0 ? 0 : events[^1].Time;

    private readonly List<Event> events = new();
    // Where the pointer is at each event's time; it glides straight between them.
    private readonly List<(double Time, Vector2 At)> path = new();

    public static string FileOf(string name) => Path.Combine(AppContext.BaseDirectory, "Viewer", "Scripts", name);

    public static InputScript Load(string name) => Parse(File.ReadAllLines(FileOf(name)), name);

    public static InputScript Parse(IEnumerable<string> lines, string source = "script")
    {
        var script = new InputScript();
        var at = Vector2.Zero;
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            // Everything from '#' on is dropped, so a line holding only a remark becomes empty and
            // is skipped. It has been counted in n by then, which keeps the line numbers in errors
            // true to the file.
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source} line {n} ('{raw.Trim()}')";
            // Reads with the invariant culture, so "0.5" means the same on every machine. The
            // index counts from zero, the message from one.
            float F(int i) => i < w.Length && float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                ? v : throw new FormatException($"{Where()}: a number is missing at word {i + 1}.");
            string S(int i) => i < w.Length ? w[i].ToLowerInvariant() : throw new FormatException($"{Where()}: a word is missing at word {i + 1}.");
            // A window line carries no time, so it has to be taken out before word 0 is read as a
            // number. If there are several, the last one holds.
            if (w[0] == "window")
            {
                script.Window = new Vector2(F(1), F(2));
                continue;
            }
            var time = F(0);
            // Equal times pass and keep their file order; PointerAt relies on times that never
            // fall.
            if (script.events.Count > 0 && time < script.events[^1].Time)
                throw new FormatException($"{Where()}: times must not go back ({time} after {script.events[^1].Time}).");
            var e = S(1) switch
            {
                "move" => new Event(time, Kind.Move, new Vector2(F(2), F(3))),
                "down" => new Event(time, Kind.Down, Name: Button(S(2), Where)),
                "up" => new Event(time, Kind.Up, Name: Button(S(2), Where)),
                "wheel" => new Event(time, Kind.Wheel, Amount: F(2)),
                "keydown" => new Event(time, Kind.KeyDown, Name: S(2)),
                "keyup" => new Event(time, Kind.KeyUp, Name: S(2)),
                "check" => new Event(time, Kind.Check, Name: S(2)),
                var other => throw new FormatException($"{Where()}: '{other}' is no event; use move, down, up, wheel, keydown, keyup or check."),
            };
            // Only a move changes the position; other events repeat it in the path and so pin the
            // pointer until their time. With a move to (100, 100) at 0, a down at 1 and a move to
            // (200, 100) at 2, the pointer rests until 1 and is at (150, 100) at 1.5.
            if (e.Kind == Kind.Move) at = e.At;
            script.path.Add((time, at));
            script.events.Add(e);
        }
        return script;
    }

    private static string Button(string b, Func<string> where) =>
        b is "left" or "right" ? b : throw new FormatException($"{where()}: the button is 'left' or 'right', not '{b}'.");

    /// <summary>Where the pointer is at <paramref name="time"/>, in window pixels.</summary>
    public Vector2 PointerAt(double time)
    {
        if (path.Count == 0) return Vector2.Zero;
        if (time <= path[0].Time) return path[0].At;
        for (var i = 1; i < path.Count; i++)
        {
            var (t1, p1) = path[i];
            // The first entry not earlier than the asked time ends the stretch, so of two entries
            // with the same time the earlier one answers for that exact instant.
            if (time > t1) continue;
            var (t0, p0) = path[i - 1];
            return t1 <= t0 ? p1 : Vector2.Lerp(p0, p1, (float)((time - t0) / (t1 - t0)));
        }
        return path[^1].At;
    }

    /// <summary>
    /// Names are matched in lower case, as Parse stores them. An unknown name gives Key.None here
    /// and raises no error.
    /// </summary>
    public static Key KeyOf(string name) => name switch
    {
        "q" => Key.Q,
        "e" => Key.E,
        "left" => Key.Left,
        "right" => Key.Right,
        "up" => Key.Up,
        "down" => Key.Down,
        _ => Key.None,
    };
}
