using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Starts the app on a host: the real window or the headless test host.</summary>
public static class AppBootstrap
{
    public const string MainScene = "Main";
    public const string ViewerScene = "InGame";

    /// <summary>Sets the app up, loads its first scene (which runs the controller's start-up) and returns the frame loop.</summary>
    public static Runtime Start(IHost host)
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content");
        Platform.SetIdentity(typeof(AppManager).Assembly);
        LayoutLoader.RegisterAssembly(typeof(AppManager).Assembly);
        SceneManager.Register(MainScene, scene => LayoutLoader.LoadScene(scene, "Scenes/Main"));
        // The viewing scene stays empty until the viewer is built into it.
        SceneManager.Register(ViewerScene, _ => { });
        var runtime = Runtime.Start(host);
        SceneManager.Load(MainScene);
        return runtime;
    }
}
