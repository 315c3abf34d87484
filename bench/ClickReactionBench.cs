using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp;

namespace KagemiBench;

/// <summary>
/// From a real mouse press (sent to the window through the X server by xdotool while the app sits
/// idle on its top page) to the drawn reaction of the start button: in frames from the frame that
/// took the press in, and in milliseconds from the moment xdotool had sent it.
/// </summary>
internal static class ClickReactionBench
{
    private const int Width = 540, Height = 960;
    private const string Title = "KagemiApp click benchmark";
    private const int ShowBudget = 1800;

    public sealed record Result(IReadOnlyList<int> Frames, IReadOnlyList<double> Milliseconds, int Presses, string? Failure)
    {
        public string Report() => Failure != null
            ? $"Press to drawn reaction: not measured ({Failure})"
            : $"Press to drawn reaction on the idle top page, {Presses} presses on the start button:\n" +
              $"  frames from taking the press in to drawing it: at most {Frames.Max()} (goal 1: {(Frames.Max() <= 1 ? "meets the goal" : "misses the goal")})\n" +
              $"  from xdotool's press to the end of the drawn frame: median {Stats.Median(Milliseconds):0.0} ms, worst {Milliseconds.Max():0.0} ms";
    }

    public static Result Run(int presses)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try
        {
            var host = new RaylibHost(Title, storage, Width, Height);
            var runtime = AppBootstrap.Start(host);
            try
            {
                return Measure(runtime, host, presses);
            }
            finally
            {
                runtime.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    private static Result Measure(Runtime runtime, RaylibHost host, int presses)
    {
        for (var i = 0; i < ShowBudget && !TopPageReady(); i++) runtime.Frame();
        if (!TopPageReady()) return new Result([], [], 0, "the top page never became ready");
        var button = GameObject.FindGlobal("Canvas_top/Button_start")!.GetComponent<Button>()!;
        var window = WindowId();
        if (window == null) return new Result([], [], 0, "xdotool could not find the window (is xdotool installed?)");
        var (scale, offset) = host.Viewport;
        var centre = button.RectTransform!.CanvasRect.Center;
        var at = new Vector2(offset.X + centre.X * scale, offset.Y + (RaylibHost.Canvas.Y - centre.Y) * scale);

        var frames = new List<int>();
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        long pressedAt = -1;
        int tookInAt = -1;
        var drawnFrame = -1;
        var reacted = new ManualResetEventSlim();
        string? failure = null;
        runtime.FrameDrawn += () => drawnFrame = Time.FrameCount;

        var presser = new Thread(() =>
        {
            var random = new Random(16);
            for (var i = 0; i < presses && failure == null; i++)
            {
                // Idle spells of different lengths, so the press lands anywhere in the loop's rhythm.
                Thread.Sleep(300 + random.Next(400));
                reacted.Reset();
                if (!XDo("mousemove", "--window", window, $"{at.X:0}", $"{at.Y:0}", "mousedown", "1")) failure = "xdotool failed to press";
                Volatile.Write(ref pressedAt, clock.ElapsedTicks);
                if (!reacted.Wait(TimeSpan.FromSeconds(3))) failure ??= "no reaction was drawn within 3 s";
                // Let go beside the button, so the press never becomes a click that leaves the page.
                XDo("mousemove", "--window", window, "5", "5", "mouseup", "1");
            }
            Volatile.Write(ref pressedAt, -2);
            // The loop may be resting; a posted callback wakes it to see that the run is over.
            runtime.Post(() => { });
        }) { IsBackground = true };
        presser.Start();

        runtime.Run(() =>
        {
            if (Volatile.Read(ref pressedAt) == -2) return true;
            if (tookInAt < 0 && Input.Touches.Any(t => t.Phase == TouchPhase.Began)) tookInAt = Time.FrameCount;
            if (tookInAt >= 0 && drawnFrame >= tookInAt && button.CurrentState == SelectionState.Pressed)
            {
                var sent = Volatile.Read(ref pressedAt);
                frames.Add(drawnFrame - tookInAt + 1);
                // A press drawn before xdotool even returned counts as no delay.
                times.Add(sent < 0 ? 0 : Math.Max(0, (clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency));
                tookInAt = -1;
                reacted.Set();
            }
            return false;
        });
        presser.Join();
        return new Result(frames, times, presses, failure);
    }

    private static bool TopPageReady() =>
        GameObject.FindGlobal("Canvas/Canvas_top") is { } top && top.GetComponent<CanvasGroup>() is { Alpha: >= 1f }
        && GameObject.FindGlobal("Canvas_top/Button_start")?.GetComponent<Button>() is { } b && b.IsInteractable();

    private static string? WindowId()
    {
        var search = Start("search", "--sync", "--name", "^" + Title + "$");
        if (search == null) return null;
        var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        search.WaitForExit();
        return id;
    }

    private static bool XDo(params string[] args)
    {
        using var p = Start(args);
        if (p == null) return false;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private static Process? Start(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try { return Process.Start(info); }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
