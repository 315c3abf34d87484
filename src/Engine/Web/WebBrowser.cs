using System.Diagnostics;
using System.Runtime.InteropServices;
using PuppeteerSharp;

namespace Kagemi.Engine;

/// <summary>
/// The one browser process behind every web view: Chromium as the system installed it, started on the
/// first page that needs it and kept for the app's life, since a start costs about a second. It is
/// never downloaded. It talks over a pipe, so it also ends when this process dies without a goodbye.
/// </summary>
public static partial class WebBrowser
{
    /// <summary>The programs looked for on PATH, in order, when <see cref="ExecutablePath"/> is not set.</summary>
    public static readonly string[] ProgramNames = ["chromium", "chromium-browser"];

    private static readonly object gate = new();
    private static Task<IBrowser>? launching;
    private static string? userDataDir;
    private static bool exitHooked;

    /// <summary>The browser to run; when empty, the first of <see cref="ProgramNames"/> found on PATH.</summary>
    public static string? ExecutablePath { get; set; } = Environment.GetEnvironmentVariable("KAGEMI_CHROMIUM");

    /// <summary>Whether a browser process is running now.</summary>
    public static bool IsRunning
    {
        get
        {
            lock (gate) return launching is { IsCompletedSuccessfully: true } t && t.Result.IsConnected;
        }
    }

    /// <summary>The process id of the running browser, or none.</summary>
    public static int? ProcessId
    {
        get
        {
            lock (gate) return launching is { IsCompletedSuccessfully: true } t ? t.Result.Process?.Id : null;
        }
    }

    /// <summary>The program that would be started, or none when no browser is installed.</summary>
    public static string? FindExecutable()
    {
        if (!string.IsNullOrWhiteSpace(ExecutablePath))
            return File.Exists(ExecutablePath) ? Path.GetFullPath(ExecutablePath) : null;
        foreach (var name in ProgramNames)
            if (DesktopServices.FindProgram(name) is { } found) return found;
        return null;
    }

    /// <summary>The running browser, started now if there is none (or the last one died).</summary>
    internal static Task<IBrowser> AcquireAsync()
    {
        lock (gate)
        {
            if (launching is { IsCompleted: false } || launching is { IsCompletedSuccessfully: true } && launching.Result.IsConnected)
                return launching!;
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
            }
            var previous = launching;
            launching = Task.Run(async () =>
            {
                if (previous != null) await KillAsync(previous);
                return await LaunchAsync();
            });
            return launching;
        }
    }

    /// <summary>Ends the browser process, if one runs, and removes its profile folder; the app calls it when it quits.</summary>
    public static void Shutdown()
    {
        Task<IBrowser>? task;
        lock (gate)
        {
            task = launching;
            launching = null;
        }
        if (task != null) KillAsync(task).Wait(TimeSpan.FromSeconds(10));
        DeleteProfile();
    }

    /// <summary>
    /// The switches: a fresh profile, no background traffic of the browser's own (updates, sync, QUIC
    /// probes), no GPU (frames are read back into our window anyway). The sandbox cannot start as root,
    /// so only then is it turned off.
    /// </summary>
    public static List<string> Arguments(bool runningAsRoot, string profile)
    {
        var args = new List<string>
        {
            "--headless=new", "--disable-gpu", "--disable-quic", "--no-first-run",
            "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--disable-default-apps", "--disable-extensions", "--mute-audio", "--hide-scrollbars",
            "--force-color-profile=srgb", "--user-data-dir=" + profile,
        };
        if (runningAsRoot) args.Add("--no-sandbox");
        return args;
    }

    private static async Task<IBrowser> LaunchAsync()
    {
        var executable = FindExecutable() ?? throw new WebBrowserUnavailableException(
            ExecutablePath is { Length: > 0 } set
                ? $"The browser '{set}' does not exist; install the chromium package or point KAGEMI_CHROMIUM at a Chromium program."
                : "No Chromium was found on PATH; install the chromium package (apt-get install chromium).");
        DeleteProfile();
        var profile = Directory.CreateTempSubdirectory("kagemi-web-").FullName;
        lock (gate) userDataDir = profile;
        var options = new LaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            Pipe = true,
            Args = Arguments(IsRoot(), profile).ToArray(),
            // Our own switches stand in for the library's defaults, which would add a second profile folder.
            IgnoredDefaultArgs = ["--user-data-dir"],
            DefaultViewport = null,
            Timeout = 30_000,
        };
        try
        {
            return await Puppeteer.LaunchAsync(options);
        }
        catch (Exception e) when (e is not WebBrowserUnavailableException)
        {
            throw new WebBrowserUnavailableException($"Chromium ({executable}) did not start: {e.Message}", e);
        }
    }

    private static async Task KillAsync(Task<IBrowser> task)
    {
        IBrowser browser;
        try { browser = await task; }
        catch { return; }
        Process? process = null;
        try { process = browser.Process; } catch (InvalidOperationException) { }
        try
        {
            var close = browser.CloseAsync();
            if (await Task.WhenAny(close, Task.Delay(3000)) != close) throw new TimeoutException();
        }
        catch
        {
            // A browser that does not answer is ended with everything it started.
        }
        try
        {
            if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    private static void DeleteProfile()
    {
        string? dir;
        lock (gate)
        {
            dir = userDataDir;
            userDataDir = null;
        }
        if (dir == null) return;
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRoot() => OperatingSystem.IsWindows() ? false : geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
