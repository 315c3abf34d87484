using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Starts the app on a host: the real window or the headless test host.</summary>
public static class AppBootstrap
{
    public const string MainScene = "Main";
    public const string ViewerScene = "InGame";
    private const string MainScenePath = "Scenes/Main";
    private const string ViewerScenePath = "Scenes/InGame";

    /// <summary>Points the engine at the app's content and components; safe to call more than once.</summary>
    public static void Configure()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content");
        Platform.SetIdentity(typeof(AppManager).Assembly);
        LayoutLoader.RegisterAssembly(typeof(AppManager).Assembly);
    }

    /// <summary>
    /// Builds the first scene's objects on a worker thread, so that the work overlaps the opening
    /// of the window; hand the task to <see cref="Start"/>. Nothing else may load resources until then.
    /// </summary>
    public static Task<IReadOnlyList<GameObject>> PrepareMainScene()
    {
        Configure();
        return Task.Run(() =>
        {
            var roots = LayoutLoader.BuildSceneObjects(MainScenePath);
            // The window takes a while to open; decode the pictures meanwhile rather than on the first frame.
            var textures = roots.SelectMany(r => r.GetComponentsInChildren<Image>(includeInactive: true))
                .Select(i => i.Sprite?.Texture).OfType<Texture>().Distinct().ToArray();
            Parallel.ForEach(textures, t => _ = t.Pixels);
            return roots;
        });
    }

    /// <summary>Sets the app up, loads its first scene (which runs the controller's start-up) and returns the frame loop.</summary>
    public static Runtime Start(IHost host, Task<IReadOnlyList<GameObject>>? prepared = null)
    {
        Configure();
        var roots = prepared?.GetAwaiter().GetResult();
        SceneManager.Register(MainScene, scene =>
        {
            if (roots != null) LayoutLoader.AddToScene(scene, roots);
            else LayoutLoader.LoadScene(scene, MainScenePath);
            roots = null;
        });
        SceneManager.Register(ViewerScene, scene => LayoutLoader.LoadScene(scene, ViewerScenePath));
        var runtime = Runtime.Start(host);
        SceneManager.Load(MainScene);
        return runtime;
    }
}
