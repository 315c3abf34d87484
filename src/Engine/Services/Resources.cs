namespace Kagemi.Engine;

/// <summary>
/// Built-in resources: the files of the app's content folder, loaded by path without extension
/// ("UI/Button_Card", "i18n/ja/locale"). Layouts (.json under a layout path) load as object templates.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object> cache = new();

    private static string root = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder; the app sets it at start. Pointing it elsewhere forgets what was loaded.</summary>
    public static string Root
    {
        get => root;
        set
        {
            if (value == root) return;
            root = value;
            cache.Clear();
        }
    }

    private static readonly string[] textExtensions = [".json", ".txt", ".bytes"];
    private static readonly string[] pictureExtensions = [".png", ".jpg"];
    private static readonly string[] audioExtensions = [".wav"];

    public static T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue((path, typeof(T)), out var hit)) return (T)hit;
        object? loaded = typeof(T) switch
        {
            var t when t == typeof(GameObject) => LoadLayout(path),
            var t when t == typeof(TextAsset) => FindFile(path, textExtensions) is { } f ? new TextAsset(File.ReadAllBytes(f), path) : null,
            var t when t == typeof(Texture) => LoadTexture(path),
            var t when t == typeof(Sprite) => LoadTexture(path) is { } tex ? Sprite.From(tex) : null,
            var t when t == typeof(AudioClip) => FindFile(path, audioExtensions) is { } f ? AudioClip.FromWav(File.ReadAllBytes(f), path) : null,
            _ => null,
        };
        if (loaded != null) cache[(path, typeof(T))] = loaded;
        return loaded as T;
    }

    /// <summary>Whether a resource file exists at the path with any extension.</summary>
    public static bool Exists(string path) => FindFile(path, [.. textExtensions, .. pictureExtensions, .. audioExtensions]) != null;

    internal static void ReleaseUnused()
    {
        // Templates and tables stay: they are small and used again. Pictures and sounds are dropped;
        // whatever still shows them keeps its own reference.
        foreach (var key in cache.Keys.Where(k => k.Item2 != typeof(GameObject) && k.Item2 != typeof(TextAsset)).ToArray())
            cache.Remove(key);
    }

    internal static void Clear() => cache.Clear();

    private static GameObject? LoadLayout(string path) =>
        FindFile(path, [".json"]) is { } f ? LayoutLoader.BuildTemplate(path, File.ReadAllText(f)) : null;

    private static Texture? LoadTexture(string path) =>
        FindFile(path, pictureExtensions) is { } f ? Texture.DecodeDeferred(File.ReadAllBytes(f), path) : null;

    internal static string? FindFile(string path, string[] extensions)
    {
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    internal static string ReadRequired(string path, string ext) =>
        FindFile(path, [ext]) is { } f ? File.ReadAllText(f)
        : throw new FileNotFoundException(
            $"The content file '{path}{ext}' is missing under {Root}; check the name where it is referred to, or rebuild the app if the file exists in src/App/content.");
}
