using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kagemi.Engine;

/// <summary>
/// The frame loop. One runtime exists at a time; it owns the scenes, the scheduler and the
/// queue of callbacks that other threads hand to the UI thread.
/// Order of a frame: clock, input, posted callbacks, start hooks, fixed steps, pointer events,
/// updates, tasks, late updates, drawing, end-of-frame tasks, destruction. A frame is drawn only
/// when what it would draw differs from what the window shows (or a redraw was asked for), and
/// <see cref="Run"/> lets the loop rest while nothing asks for a frame.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static Runtime? current;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly AutoResetSignal postedSignal = new();
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    // What this frame built, and what the window shows; they swap when a frame is drawn.
    private DrawList drawList = new();
    private DrawList shownList = new();
    // The 3D views are drawn by the renderers outside the canvas's list, so they are compared on their own.
    private Scene3DFrame scene3D = new();
    private Scene3DFrame shownScene3D = new();
    private float fixedAccumulator;
    private readonly TouchTimes touchTimes = new();
    private readonly int uiThreadId;

    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running; create one with Runtime.Start(host).");
    internal static Runtime? CurrentOrNull => current;

    public IHost Host { get; }
    internal Scheduler Scheduler { get; } = new();
    public EventSystem Events { get; }
    /// <summary>What the last frame put on screen (drawn, or the same as what was already shown).</summary>
    public DrawList LastDrawList => LastFrameDrawn ? shownList : drawList;
    public bool IsUiThread => Environment.CurrentManagedThreadId == uiThreadId;

    /// <summary>Raised after a frame has been drawn; a frame that changed nothing is not (the screenshot and the benchmarks hook in here).</summary>
    public event Action? FrameDrawn;

    private Runtime(IHost host)
    {
        Host = host;
        uiThreadId = Environment.CurrentManagedThreadId;
        Events = new EventSystem();
    }

    /// <summary>Starts a fresh runtime on a host; any earlier one is shut down first.</summary>
    public static Runtime Start(IHost host)
    {
        current?.Dispose();
        SceneManager.Reset();
        Time.Reset();
        Screen.Reset();
        Input.Reset();
        Platform.Services = host.Services;
        current = new Runtime(host);
        return current;
    }

    /// <summary>Runs an action on the UI thread before the next frame's updates. Safe from any thread.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        postedSignal.Set();
    }

    /// <summary>
    /// Blocks until another thread posts a callback (or one is already waiting), for at most
    /// <paramref name="timeout"/>. Tests that wait for real I/O on worker threads use it between frames
    /// so that they wake when the work arrives instead of napping for a guessed time.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout) => !posted.IsEmpty || postedSignal.Wait(timeout);

    internal void QueueStart(Component c) => startQueue.Add(c);
    internal void QueueDestroy(object o) => destroyQueue.Add(o);

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        BeginFrameRequests();
        // Time spent resting was no stall: it moves the clock on in full, so sleeping tasks wake on
        // time. A frame woken by input is as long as the work and the frame rate made it, so what
        // the input starts does not leap ahead; one woken by a timer spans the rest, as its
        // requester waited for that time to pass.
        var active = Math.Min(Math.Max(0, Host.Clock.NextFrameDelta() - restedSeconds), Time.MaximumDeltaTime);
        Time.DeltaTime = restEndedByTimer ? Math.Min(active + restedSeconds, Time.MaximumDeltaTime) : active;
        Time.Now += active + restedSeconds;
        restedSeconds = 0;
        restEndedByTimer = false;
        Time.FrameCount++;
        SpendDueTimers();

        Input.State.BeginFrame();
        Host.Input.Poll(Input.State);
        touchTimes.Stamp(Input.State.Touches, Time.Now, Time.DeltaTime);

        // Everything posted so far is taken now; a post from here on sets the signal again for the frame's hold.
        postedSignal.Reset();
        while (posted.TryDequeue(out var a)) Guard(a, "a posted callback");
        RunStarts();

        CollectLive();
        fixedAccumulator += Time.DeltaTime;
        while (fixedAccumulator >= Time.FixedDeltaTime)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            foreach (var c in live) if (IsLive(c)) Guard(c.RunFixedUpdate, c);
        }

        Events.Process();
        foreach (var c in live) if (IsLive(c)) Guard(c.RunUpdate, c);
        Scheduler.Step(CoroutinePhase.Update);
        RunStarts();
        CollectLive();
        foreach (var c in live) if (IsLive(c)) Guard(c.RunLateUpdate, c);

        Host.Audio.Update();
        drawList.Clear();
        drawList.ScreenSize = Host.ScreenSize;
        CanvasRenderer.Build(drawList);
        scene3D.Collect();
        LastFrameDrawn = redrawRequested || !DrawListComparison.Same(drawList, shownList) || !Scene3DFrame.Same(scene3D, shownScene3D);
        redrawRequested = false;
        if (LastFrameDrawn)
        {
            Host.Renderer.Render(drawList);
            (drawList, shownList) = (shownList, drawList);
            (scene3D, shownScene3D) = (shownScene3D, scene3D);
            FrameDrawn?.Invoke();
        }

        Scheduler.Step(CoroutinePhase.EndOfFrame);
        FlushDestroyed();
        PayOwedRelease();
        if (!LastFrameDrawn && Host is IWindowEvents window) window.EndUndrawnFrame(WaitForPosted);
    }

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="stop"/> says so; it is asked once
    /// after each frame. When nothing asks for the next frame, the loop rests before it until
    /// input, a posted callback or the next timer.
    /// </summary>
    public void Run(Func<bool>? stop = null)
    {
        var first = true;
        while (!Host.ShouldClose && !(stop?.Invoke() ?? false))
        {
            if (!first && Host is IWindowEvents window && !FrameWanted) Rest(window);
            first = false;
            if (Host.ShouldClose) return;
            Frame();
        }
    }

    /// <summary>
    /// Asks for <see cref="Platform.UnloadUnusedAssets"/> once the loop settles: at the end of the
    /// first frame after which nothing asks for another and no work aside is out (the new page is on
    /// screen and its pictures have come), or after <see cref="ReleaseDeadline"/> at the latest. A
    /// collection takes milliseconds of a frame; done where the page changes, it holds up the page
    /// and every reply behind it.
    /// Asks made before it is paid are paid once. Safe from any thread.
    /// </summary>
    public void UnloadUnusedAssetsWhenSettled()
    {
        if (!IsUiThread) { Post(UnloadUnusedAssetsWhenSettled); return; }
        releaseOwedSince ??= Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Counts work on another thread whose answer will be posted here (a download, a file check, a
    /// picture's decoding); pair each with <see cref="EndAside"/> as its answer is taken. Such work
    /// asks for no frame, so the loop looks settled while it runs, yet it is the page still coming:
    /// an owed release waits for it (up to <see cref="ReleaseDeadline"/>), since a collection then
    /// pauses that work and the frame that waits for it. Safe from any thread.
    /// </summary>
    public void BeginAside() => Interlocked.Increment(ref asideWork);

    /// <inheritdoc cref="BeginAside"/>
    public void EndAside() => Interlocked.Decrement(ref asideWork);

    /// <summary>How many pieces of work begun with <see cref="BeginAside"/> have not ended.</summary>
    public int AsideWork => Volatile.Read(ref asideWork);

    private int asideWork;

    /// <summary>Whether a release asked for by <see cref="UnloadUnusedAssetsWhenSettled"/> is still to come.</summary>
    public bool ReleaseOwed => releaseOwedSince != null;

    /// <summary>The longest a release waits for the loop to settle, in real time (a 3D view or a video may never let it).</summary>
    public static readonly TimeSpan ReleaseDeadline = TimeSpan.FromSeconds(1);

    private long? releaseOwedSince;

    private void PayOwedRelease()
    {
        if (releaseOwedSince is not { } since || ((FrameWanted || AsideWork > 0) && Stopwatch.GetElapsedTime(since) < ReleaseDeadline)) return;
        releaseOwedSince = null;
        Platform.UnloadUnusedAssets();
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in batch)
            {
                if (c.started || c.destroyed || !c.isEnabledLive) continue;
                c.started = true;
                Guard(c.RunStart, c);
            }
        }
    }

    // One snapshot of the running components per phase; a component that stops running
    // during the phase is skipped, one that starts waits for the next phase.
    private readonly List<Component> live = new();

    private static bool IsLive(Component c) => c.isEnabledLive && c.started && !c.destroyed;

    private void CollectLive()
    {
        live.Clear();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.roots) Collect(root);
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (IsLive(c)) live.Add(c);
        foreach (var child in o.Transform.children) Collect(child.GameObject);
    }

    private void FlushDestroyed()
    {
        // A disable or destroy hook may destroy more (the helpers its component made): those go in
        // this flush too, where clearing the queue after one pass would lose them for good.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject g) GameObject.DestroyImmediate(g);
                else if (o is Component c) GameObject.DestroyComponentNow(c);
            }
        }
    }

    private static void Guard(Action a, object where)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{(where is Component c ? c.GameObject.Path + " (" + c.GetType().Name + ")" : where)} failed: {e}"); }
    }

    public void Dispose()
    {
        if (current != this) return;
        SceneManager.Reset();
        current = null;
        Host.Dispose();
    }
}
