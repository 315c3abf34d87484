using Kagemi.Engine;

namespace Engine.Tests.Core;

/// <summary>A headless runtime with one empty scene loaded, in a temp storage folder.</summary>
public sealed class TestScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public string Dir { get; } = Directory.CreateTempSubdirectory("kagemi-engine-").FullName;

    public TestScene(Action<Scene>? build = null)
    {
        Host = new HeadlessHost(Dir);
        Runtime = Runtime.Start(Host);
        SceneManager.Register("Test", s => build?.Invoke(s));
        Scene = SceneManager.Load("Test");
    }

    /// <summary>A canvas filling the logical screen, to put UI under.</summary>
    public GameObject Canvas()
    {
        var c = new GameObject("Canvas", ui: true);
        c.AddComponent<Canvas>();
        return c;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
