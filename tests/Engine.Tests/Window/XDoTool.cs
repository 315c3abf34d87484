using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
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
    /// run has ended). Characters the keyboard map lacks (Japanese) are put on spare keys first:
    /// xdotool would bind such a character to a key only for the instant it sends it, and a window
    /// that reads its events at the next frame would then find the key bound to nothing.
    /// </summary>
    public Process Type(string text)
    {
        KeysFor(text);
        return Begin("xdotool", "type", "--delay", "40", text);
    }

    // The display's map is changed for as long as the display lives, so what was bound once stays bound
    // for every window of this test run.
    private static readonly HashSet<int> Keyed = [];

    private static void KeysFor(string text)
    {
        lock (Keyed)
        {
            var missing = text.EnumerateRunes().Where(r => r.Value >= 0x80).Select(r => r.Value).Distinct().Where(v => !Keyed.Contains(v)).ToList();
            if (missing.Count == 0) return;
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("No DISPLAY: run the window tests under xvfb-run.");
            var map = RunProgram("xkbcomp", "-xkb", display, "-");
            var symbolsAt = map.IndexOf("xkb_symbols", StringComparison.Ordinal);
            var keycodes = map[..symbolsAt];
            var symbols = map[symbolsAt..];
            var defined = Regex.Matches(symbols, @"key\s+<(\w+)>").Select(m => m.Groups[1].Value).ToHashSet();
            // Keys bound to nothing, then the multimedia keys, which nothing here uses.
            var spare = Regex.Matches(keycodes, @"^\s*<(\w+)>\s*=\s*\d+;", RegexOptions.Multiline).Select(m => m.Groups[1].Value)
                .Where(n => !defined.Contains(n) && !n.StartsWith("FK", StringComparison.Ordinal))
                .Concat(Regex.Matches(symbols, @"^\s*key\s+<(\w+)>\s*\{\s*\[\s*XF86\w+\s*\]\s*\};\s*$", RegexOptions.Multiline).Select(m => m.Groups[1].Value))
                .Distinct().Take(missing.Count).ToList();
            if (spare.Count < missing.Count)
                throw new InvalidOperationException($"The keyboard map has {spare.Count} spare keys for {missing.Count} new characters; type texts with fewer different characters.");
            var lines = new StringBuilder();
            for (var i = 0; i < missing.Count; i++)
            {
                symbols = Regex.Replace(symbols, $@"^\s*key\s+<{spare[i]}>\s*\{{[^}}]*\}};\s*$", "", RegexOptions.Multiline);
                lines.Append($"    key <{spare[i]}> {{ [ U{missing[i]:X4} ] }};\n");
            }
            var end = symbols.IndexOf("\n};", StringComparison.Ordinal);
            var file = Path.Combine(Path.GetTempPath(), $"kagemi-keymap-{Environment.ProcessId}.xkb");
            File.WriteAllText(file, keycodes + symbols[..(end + 1)] + lines + symbols[(end + 1)..]);
            try { RunProgram("xkbcomp", "-w0", file, display); }
            finally { File.Delete(file); }
            Keyed.UnionWith(missing);
        }
    }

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

    private static Process Begin(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public static string Run(params string[] args) => RunProgram("xdotool", args);

    private static string RunProgram(string program, params string[] args)
    {
        using var p = Begin(program, args);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
        return output.Result;
    }
}
