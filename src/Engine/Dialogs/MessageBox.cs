namespace Kagemi.Engine;

/// <summary>
/// The platform's message box: a modal, system-style box drawn by the engine over everything else
/// in the window, with a title, a message and one or two buttons. Nothing below it can be touched
/// while it is up; Enter presses the positive button and Esc (or a tap beside the box) dismisses a
/// box that allows it. Boxes asked for while one is up wait their turn, so the user answers them in
/// the order they were raised.
/// </summary>
public static class MessageBox
{
    /// <summary>What the callback receives when the user dismisses the box without a button.</summary>
    public const int Cancelled = -1;

    /// <summary>The scene the boxes live in, of their own, so that unloading a page's scene leaves them be.</summary>
    public const string SceneName = "System Message Box";

    /// <summary>Name of the box's root object: tests find "MessageBox/Window/Button_positive" and the like.</summary>
    public const string RootName = "MessageBox";

    /// <summary>Above every canvas an app makes.</summary>
    public const int SortOrder = 32000;

    private static readonly List<MessageBoxRequest> waiting = new();
    private static MessageBoxView? shown;
    private static Runtime? owner;

    /// <summary>Whether a box is on screen.</summary>
    public static bool IsOpen => Shown != null;

    /// <summary>The box on screen, or none.</summary>
    public static MessageBoxRequest? Current => Shown?.Request;

    /// <summary>How many boxes wait behind the one on screen.</summary>
    public static int Waiting
    {
        get
        {
            Sync();
            return waiting.Count;
        }
    }

    /// <summary>
    /// Puts a box on screen (or in line behind the one that is up) and returns at once; the callback
    /// runs on the UI thread when the user answers, with the index of the button pressed
    /// (0 = <paramref name="buttons"/>[0], the positive one) or <see cref="Cancelled"/>.
    /// </summary>
    public static void Show(string? title, string? message, IReadOnlyList<string?> buttons, Action<int>? callback = null, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count is < 1 or > 2)
            throw new ArgumentException($"A message box has one or two buttons, but {buttons.Count} labels were given; pass the positive label first and, if the box needs one, the negative label second.", nameof(buttons));
        var request = new MessageBoxRequest(title ?? "", message ?? "", buttons.Select(b => b ?? "").ToArray(), cancelable, callback);
        var runtime = Runtime.CurrentOrNull ?? throw new InvalidOperationException("A message box needs a running app; start a runtime with Runtime.Start(host) first.");
        // Replies of background work may land here; the box itself is built on the UI thread.
        if (!runtime.IsUiThread)
        {
            runtime.Post(() => Enqueue(request));
            return;
        }
        Enqueue(request);
    }

    private static void Enqueue(MessageBoxRequest request)
    {
        Sync();
        waiting.Add(request);
        if (shown == null) ShowNext();
    }

    /// <summary>The view on screen, after forgetting what belonged to an earlier runtime or was torn down with its scene.</summary>
    private static MessageBoxView? Shown
    {
        get
        {
            Sync();
            return shown;
        }
    }

    private static void Sync()
    {
        if (owner != Runtime.CurrentOrNull)
        {
            owner = Runtime.CurrentOrNull;
            waiting.Clear();
            shown = null;
            return;
        }
        if (shown is { IsDestroyed: true } lost)
        {
            // Its scene was unloaded under it; the question still stands, so it comes back first.
            shown = null;
            waiting.Insert(0, lost.Request);
            ShowNext();
        }
    }

    private static void ShowNext()
    {
        if (waiting.Count == 0) return;
        var request = waiting[0];
        waiting.RemoveAt(0);
        var view = MessageBoxView.Build(request);
        var scene = HostScene();
        var root = view.GameObject;
        root.SetSceneRecursive(scene);
        scene.roots.Add(root);
        root.RefreshHierarchy();
        shown = view;
        // The box takes the keyboard: a field being edited below must not receive its Enter.
        EventSystem.Current?.SetSelected(null);
    }

    private static Scene HostScene()
    {
        if (SceneManager.GetSceneByName(SceneName) is { IsLoaded: true } scene) return scene;
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, _ => { });
        return SceneManager.Load(SceneName);
    }

    /// <summary>The user answered the box on screen: it goes away, its callback runs, and the next box in line comes up.</summary>
    internal static void Answer(MessageBoxView view, int choice)
    {
        if (shown != view) return;
        shown = null;
        view.GameObject.SetActive(false);
        GameObject.Destroy(view.GameObject);
        try
        {
            view.Request.Callback?.Invoke(choice);
        }
        catch (Exception e)
        {
            Log.Error($"The answer to the message box \"{view.Request.Title}\" failed: {e}");
        }
        if (shown == null) ShowNext();
    }
}
