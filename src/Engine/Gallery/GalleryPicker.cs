namespace Kagemi.Engine;

/// <summary>
/// The desktop's picture picker: a browser drawn in the window over everything but the message box,
/// opening on a folder and letting the user walk to any other, with thumbnails of the JPEG and PNG
/// files; a picture file dropped on the window picks it. One picker is open at a time.
/// </summary>
public static class GalleryPicker
{
    /// <summary>The scene the browser lives in, of its own, so that unloading a page's scene leaves it be.</summary>
    public const string SceneName = "System Picture Browser";

    /// <summary>Name of the browser's root object; tests reach "PictureBrowser/Window/Button_cancel" and the like.</summary>
    public const string RootName = "PictureBrowser";

    /// <summary>Above the app's canvases, below the message box.</summary>
    public const int SortOrder = 31000;

    private static PictureBrowser? shown;

    public static bool IsOpen => shown is { IsDestroyed: false };

    /// <summary>
    /// Opens the browser on <paramref name="folder"/>; <paramref name="done"/> runs once with the
    /// picked file's full path, or none when the user cancels. A folder that cannot be read (no
    /// right to read it) is a refused permission: nothing opens and the answer is false.
    /// </summary>
    public static bool Open(string folder, PictureBrowserLabels labels, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(done);
        var listing = FolderListing.Read(folder);
        if (listing.Refused) return false;
        // A second pick while one is open answers the first as cancelled.
        Cancel();
        var view = PictureBrowser.Build(labels, (picked, browser) =>
        {
            if (shown == browser) shown = null;
            done(picked);
        });
        var scene = HostScene();
        var root = view.GameObject;
        root.SetSceneRecursive(scene);
        scene.roots.Add(root);
        root.RefreshHierarchy();
        shown = view;
        EventSystem.Current?.SetSelected(null);
        view.Show(listing);
        return true;
    }

    /// <summary>Closes an open browser as if the user cancelled.</summary>
    public static void Cancel()
    {
        if (IsOpen) shown!.Finish(null);
        shown = null;
    }

    private static Scene HostScene()
    {
        if (SceneManager.GetSceneByName(SceneName) is { IsLoaded: true } scene) return scene;
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, _ => { });
        return SceneManager.Load(SceneName);
    }
}
