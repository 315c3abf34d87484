using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;

namespace Kagemi.Tests.Desktop;

/// <summary>
/// A person at the real window: the pointer and the keys driven through the display server at the
/// window's own pixels, so the events come in as they do from a mouse and a keyboard.
/// </summary>
public sealed class XDoTool(RaylibHost host, string title)
{
    private string? window;

    /// <summary>The window's id on the display, found by its title once.</summary>
    public string Window => window ??= Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();

    /// <summary>Canvas units (y up) to the window's pixels (y down), through the letterboxed viewport.</summary>
    public (int X, int Y) ToWindow(Vector2 canvas) => ToWindow(host, canvas);

    /// <summary>The same for the window of <paramref name="of"/>.</summary>
    public static (int X, int Y) ToWindow(RaylibHost of, Vector2 canvas)
    {
        var (scale, offset) = of.Viewport;
        return ((int)MathF.Round(offset.X + canvas.X * scale), (int)MathF.Round(offset.Y + (RaylibHost.Canvas.Y - canvas.Y) * scale));
    }

    public void MoveTo(Vector2 canvas)
    {
        var (x, y) = ToWindow(canvas);
        Run("mousemove", "--window", Window, x.ToString(), y.ToString());
    }

    /// <summary>A plain click: press and release sent together, as quick as a touchpad tap.</summary>
    public void Click(Vector2 canvas)
    {
        var (x, y) = ToWindow(canvas);
        Run("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");
    }

    /// <summary>Wheel notches towards the user (button 5), each a click of its own.</summary>
    public void WheelDown(int notches) => Run("click", "--repeat", notches.ToString(), "--delay", "30", "5");

    /// <summary>
    /// Types text into the focused window as key presses, in the background (step frames until the
    /// run has ended). Keep to characters on the keyboard map: xdotool sends any other through a
    /// spare key mapped to it only for the moment, and a window that reads the key after the map
    /// is put back sees nothing, so such text arrives only now and then.
    /// </summary>
    public Process Type(string text) => Begin("type", "--delay", "40", text);

    /// <summary>Presses and lets go of a named key (xdotool's names: Return, BackSpace, Escape…).</summary>
    public void Key(string name) => Run("key", name);

    public static bool Available
    {
        get
        {
            try { Run("version"); return true; }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return false; }
        }
    }

    private static Process Begin(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public static string Run(params string[] args)
    {
        using var p = Begin(args);
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}
