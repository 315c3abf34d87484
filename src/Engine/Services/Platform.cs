using System.Reflection;

namespace Kagemi.Engine;

/// <summary>The app's view of the platform: storage, device facts, clipboard, the browser, its own name.</summary>
public static class Platform
{
    internal static IPlatformServices? Services;

    private static IPlatformServices S => Services ?? throw new InvalidOperationException("No host is running; start a runtime first.");

    /// <summary>The app's own folder under the user's data directory.</summary>
    public static string PersistentDataPath => S.StorageRoot;

    public static string ClipboardText { get => S.ClipboardText; set => S.ClipboardText = value ?? ""; }
    public static string SystemLanguage => S.SystemLanguage;
    public static string OperatingSystem => S.OperatingSystem;
    public static string DeviceModel => S.DeviceModel;
    public static string DeviceName => S.DeviceName;
    public static NetworkReachability InternetReachability => S.Reachability;

    /// <summary>The app's display name; the app sets it from its own assembly at start.</summary>
    public static string ProductName { get; private set; } = "";

    /// <summary>The app's version, as "major.minor.patch".</summary>
    public static string Version { get; private set; } = "0.0.0";

    /// <summary>Takes the display name and version from the product and version attributes of the app's assembly.</summary>
    public static void SetIdentity(Assembly app)
    {
        ProductName = app.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? app.GetName().Name ?? "";
        var v = app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = v.IndexOf('+');
        Version = plus < 0 ? v : v[..plus];
    }

    /// <summary>
    /// Opens an address in the system's browser. Only http and https addresses are handed over;
    /// anything else (a file, a command-like scheme) is refused and false is returned.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsWebAddress(url)) return false;
        return S.OpenExternal(url!);
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Drops cached resources that nothing references and collects memory.</summary>
    public static void UnloadUnusedAssets()
    {
        Resources.ReleaseUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ReleaseUnusedGpu?.Invoke();
    }

    /// <summary>
    /// Set by the window: frees the GPU copies of meshes and pictures that were collected. A closed
    /// viewing leaves a still page, whose frames are not drawn, so the draw-time sweep alone would keep them.
    /// </summary>
    internal static Action? ReleaseUnusedGpu;
}
