using System.Diagnostics;
using System.Globalization;
using System.Text;
using KagemiApp.Tests.Viewer;

namespace KagemiApp.Tests.Window;

/// <summary>
/// An <see cref="InputScript"/> as a person at the real window plays it: one run of xdotool per
/// stretch between checkpoints, reading its commands from its input, the pointer gliding in steps
/// of 1/120 s and each event sent at its time. The window goes on drawing frames meanwhile.
/// </summary>
internal static class XDoToolScript
{
    public const double MoveStep = 1.0 / 120;

    /// <summary>The commands for the events after the checkpoint <paramref name="after"/> (none: from the start) up to the checkpoint <paramref name="until"/>.</summary>
    /// <param name="scale">Window pixels per pixel of the script's window (2 for a 1080 × 1920 window and a 540 × 960 script).</param>
    public static string Commands(InputScript script, string window, InputScript.Event? after, InputScript.Event until, float scale = 1)
    {
        var first = after == null ? 0 : IndexOf(script, after) + 1;
        var events = script.Events.Skip(first).Take(IndexOf(script, until) - first + 1).ToList();
        var from = after?.Time ?? 0;
        var sb = new StringBuilder();
        var last = script.PointerAt(from);
        void Move(System.Numerics.Vector2 p)
        {
            sb.Append(CultureInfo.InvariantCulture, $"mousemove --window {window} {MathF.Round(p.X * scale)} {MathF.Round(p.Y * scale)}\n");
            last = p;
        }
        Move(last);
        var i = 0;
        for (var t = from; t <= until.Time + 1e-9; t += MoveStep)
        {
            var p = script.PointerAt(t);
            if (Vector(p) != Vector(last)) Move(p);
            for (; i < events.Count && events[i].Time <= t + 1e-9; i++)
            {
                var e = events[i];
                if (e.Kind == InputScript.Kind.Move) Move(e.At);
                sb.Append(e.Kind switch
                {
                    InputScript.Kind.Down => $"mousedown {(e.Name == "left" ? 1 : 3)}\n",
                    InputScript.Kind.Up => $"mouseup {(e.Name == "left" ? 1 : 3)}\n",
                    InputScript.Kind.Wheel => $"click --repeat {(int)MathF.Abs(e.Amount)} --delay 30 {(e.Amount > 0 ? 4 : 5)}\n",
                    InputScript.Kind.KeyDown => $"keydown {Key(e.Name)}\n",
                    InputScript.Kind.KeyUp => $"keyup {Key(e.Name)}\n",
                    _ => "",
                });
            }
            sb.Append(CultureInfo.InvariantCulture, $"sleep {MoveStep:0.#####}\n");
        }
        return sb.ToString();
    }

    private static int IndexOf(InputScript script, InputScript.Event e)
    {
        for (var i = 0; i < script.Events.Count; i++)
            if (ReferenceEquals(script.Events[i], e)) return i;
        throw new ArgumentException($"The event {e} is not of this script.");
    }

    private static (int, int) Vector(System.Numerics.Vector2 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    private static string Key(string name) => name switch
    {
        "shift" => "shift",
        "ctrl" => "ctrl",
        _ => name,
    };

    /// <summary>Starts xdotool on the commands; the caller steps frames until it has ended.</summary>
    public static Process Start(string commands)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-");
        var p = Process.Start(psi)!;
        p.StandardInput.Write(commands);
        p.StandardInput.Close();
        return p;
    }
}
