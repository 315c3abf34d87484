using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>What a Linux desktop tells and does for the app: its data folder, the clipboard, the browser, device facts.</summary>
public sealed class DesktopServices : IPlatformServices
{
    private const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";
    private readonly string root;
    private readonly Func<ProcessStartInfo, bool> launch;
    private string clipboard = "";
    private string? deviceModel;
    private NetworkReachability reachability;
    private long reachabilityCheckedAt;
    private bool reachabilityKnown;

    public DesktopServices(string storageRoot) : this(storageRoot, null) { }

    /// <summary>With <paramref name="launch"/> the browser is started by the caller (tests see what would run).</summary>
    internal DesktopServices(string storageRoot, Func<ProcessStartInfo, bool>? launch)
    {
        root = Path.GetFullPath(storageRoot);
        this.launch = launch ?? Launch;
    }

    /// <summary>
    /// The app's folder under the user's data directory: $XDG_DATA_HOME/<paramref name="appFolder"/>,
    /// or ~/.local/share/<paramref name="appFolder"/> when that is unset (or not an absolute path, as the XDG rules say).
    /// </summary>
    public static string DefaultStorageRoot(string appFolder)
    {
        if (string.IsNullOrWhiteSpace(appFolder) || appFolder is "." or ".." || appFolder.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"'{appFolder}' is not a folder name; give one plain name such as \"KagemiApp\", without slashes.", nameof(appFolder));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, appFolder);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Neither XDG_DATA_HOME nor HOME is set; set one of them to say where the app may keep its files.");
        return Path.Combine(home, ".local", "share", appFolder);
    }

    public string StorageRoot
    {
        get
        {
            Directory.CreateDirectory(root);
            return root;
        }
    }

    /// <summary>The system clipboard while the window exists; before it (or without one) a value of the app's own.</summary>
    public string ClipboardText
    {
        get
        {
            if (Raylib.IsWindowReady()) clipboard = Raylib.GetClipboardText_() ?? "";
            return clipboard;
        }
        set
        {
            clipboard = value ?? "";
            if (Raylib.IsWindowReady()) Raylib.SetClipboardText(clipboard);
        }
    }

    /// <summary>Hands an http or https address to xdg-open, as one argument (no shell sees it); false for anything else or without xdg-open.</summary>
    public bool OpenExternal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        var opener = FindProgram("xdg-open");
        if (opener == null) return false;
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return launch(start);
    }

    private static bool Launch(ProcessStartInfo start)
    {
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            // The browser's chatter is not the app's; read it away so the child never blocks on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public string SystemLanguage => SystemLanguages.FromLocale(
        FirstSet("LC_ALL", "LC_MESSAGES", "LANG") ?? CultureInfo.CurrentUICulture.Name);

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => deviceModel ??= ReadProductName();

    public string DeviceName => Environment.MachineName;

    /// <summary>Whether any network interface besides loopback is up; looked at most once a second.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (reachabilityKnown && now - reachabilityCheckedAt < Stopwatch.Frequency) return reachability;
            reachability = Judge(Interfaces());
            reachabilityCheckedAt = now;
            reachabilityKnown = true;
            return reachability;
        }
    }

    internal static NetworkReachability Judge(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(i => i.Type != NetworkInterfaceType.Loopback && i.Status == OperationalStatus.Up)
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> Interfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)).ToArray();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
    }

    /// <summary>
    /// A program on PATH. Only absolute PATH entries count, so the folder the app was started
    /// from can never decide which program runs.
    /// </summary>
    internal static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (!File.Exists(candidate)) continue;
            if (System.OperatingSystem.IsWindows()) return candidate;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            if ((File.GetUnixFileMode(candidate) & anyExecute) != 0) return candidate;
        }
        return null;
    }

    private static string? FirstSet(params string[] names)
    {
        foreach (var n in names)
            if (Environment.GetEnvironmentVariable(n) is { Length: > 0 } v) return v;
        return null;
    }

    private static string ReadProductName()
    {
        try
        {
            var name = File.ReadAllText(ProductNameFile).Trim();
            return name.Length > 0 ? name : "Desktop";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Desktop";
        }
    }
}
