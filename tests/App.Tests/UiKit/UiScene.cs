using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

/// <summary>A headless runtime with one scene holding a canvas, for trying the UI behaviours on small trees.</summary>
internal sealed class UiScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime { get; }
    public GameObject Canvas { get; private set; } = null!;
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-uikit-").FullName;

    /// <param name="build">Builds more of the scene below the canvas while the scene loads, before its first frame.</param>
    /// <param name="beforeLoad">Runs on the started runtime before the scene loads (a safe area to set, for example).</param>
    public UiScene(Vector2? screen = null, Action<GameObject>? build = null, Action? beforeLoad = null)
    {
        Host = new HeadlessHost(dir, screen: screen);
        Runtime = Runtime.Start(Host);
        beforeLoad?.Invoke();
        SceneManager.Register("UiKit", _ =>
        {
            Canvas = new GameObject("Canvas", ui: true);
            Canvas.AddComponent<Canvas>();
            build?.Invoke(Canvas);
        });
        SceneManager.Load("UiKit");
        Host.Step();
    }

    /// <summary>A box placed by its bottom-left corner in its parent.</summary>
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>Puts a finger down on a point and keeps it there.</summary>
    public void Press(Vector2 p)
    {
        Host.Input.Pointer = p;
        Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began)));
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Ended)));
        Host.Step();
    }

    public static Vector2 Center(GameObject o) => o.RectTransform!.CanvasRect.Center;

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
