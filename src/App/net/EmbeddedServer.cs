using Kagemi.Engine;
using KagemiServer;

namespace KagemiApp.Networking;

/// <summary>
/// The reference server hosted inside the app, for the address settings "embedded" (the default
/// for the API, the content catalog and the store page, production and review alike): it listens on loopback, keeps its SQLite file under the app's storage folder
/// ("server/kagemi.db"), checks the build's own Basic credentials, and stops when the app quits.
/// Its versions, maintenance switch and limits come from serversettings.json beside the app and
/// the KAGEMI_SERVER_ variables, as for the server run alone.
/// <para>
/// Its port: the web pages of the locale table name <see cref="PreferredAddress"/>, which is also
/// where the server run alone listens by default, so that port is tried first. When something else
/// holds it the server takes a free port, and <see cref="Rebase"/> points the table's addresses at
/// the port it got; the API calls themselves always read <see cref="BaseUrl"/>.
/// </para>
/// </summary>
public static class EmbeddedServer
{
    /// <summary>The value of an address setting (API, content catalog, store page) that means this server.</summary>
    public const string Setting = "embedded";

    /// <summary>The store page's path on this server.</summary>
    public const string StorePath = "/store";

    public const string PreferredAddress = "http://127.0.0.1:5080";

    private const string AnyFreePort = "http://127.0.0.1:0";

    // Nothing ever listens on port 0: without a server every call fails at once as a connection error.
    private const string Unavailable = "http://127.0.0.1:0";

    private static readonly object gate = new();
    private static Task<RunningServer?>? starting;
    private static string? servedRoot;

    /// <summary>Whether the settings send any call, catalog download or store visit to this server.</summary>
    public static bool IsConfigured(AppSettings settings) =>
        new[]
        {
            settings.ApiBaseUrl, settings.ApiBaseUrlReview, settings.ContentCatalogUrl, settings.ContentCatalogUrlReview,
            settings.StorePageUrl, settings.StorePageUrlReview,
        }.Contains(Setting);

    /// <summary>Whether a server has been started and is listening.</summary>
    public static bool IsRunning
    {
        get
        {
            lock (gate) return starting is { IsCompletedSuccessfully: true, Result: not null };
        }
    }

    /// <summary>
    /// Starts the server in the background for the app whose storage folder is <paramref name="storageRoot"/>,
    /// so that it comes up while the window opens. Nothing happens when it already serves that folder;
    /// a server of another folder is stopped first.
    /// </summary>
    public static void Begin(string storageRoot)
    {
        var root = Path.GetFullPath(storageRoot);
        var settings = AppSettings.Current;
        lock (gate)
        {
            if (starting != null && servedRoot == root) return;
            var previous = starting;
            servedRoot = root;
            starting = Task.Run(async () =>
            {
                if (previous != null) await StopAsync(previous);
                return await StartAsync(root, settings);
            });
        }
    }

    /// <summary>
    /// Scheme, host and port of the running server, without a trailing slash. A server not yet asked
    /// for is started here, for the storage folder of the running app; one still starting is waited for.
    /// </summary>
    public static string BaseUrl
    {
        get
        {
            Begin(Platform.PersistentDataPath);
            Task<RunningServer?> task;
            lock (gate) task = starting!;
            return task.GetAwaiter().GetResult() is { } server ? Origin(server) : Unavailable;
        }
    }

    /// <summary>
    /// An address of the locale table as the running server answers it: one at <see cref="PreferredAddress"/>
    /// moves to the port the server got. Other addresses, and every address while no server was started, stay as they are.
    /// </summary>
    public static string? Rebase(string? address)
    {
        if (address == null || !address.StartsWith(PreferredAddress, StringComparison.OrdinalIgnoreCase)) return address;
        var rest = address[PreferredAddress.Length..];
        if (rest.Length > 0 && rest[0] is not ('/' or '?' or '#')) return address;
        return StartedBaseUrl is { } origin ? origin + rest : address;
    }

    /// <summary>
    /// As <see cref="BaseUrl"/>, but without starting a server: none when none was asked for or it did
    /// not start; one still starting is waited for.
    /// </summary>
    internal static string? StartedBaseUrl
    {
        get
        {
            Task<RunningServer?>? task;
            lock (gate) task = starting;
            return task?.GetAwaiter().GetResult() is { } server ? Origin(server) : null;
        }
    }

    /// <summary>Stops the server, letting the requests under way finish; the app calls it when it quits.</summary>
    public static void Stop()
    {
        Task<RunningServer?>? task;
        lock (gate)
        {
            task = starting;
            starting = null;
            servedRoot = null;
        }
        if (task != null) StopAsync(task).GetAwaiter().GetResult();
    }

    /// <summary>The server's settings for an app storing its data under <paramref name="root"/>.</summary>
    internal static ServerOptions OptionsFor(string root, AppSettings settings, string address)
    {
        var file = Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName);
        var options = File.Exists(file) ? ServerOptions.Load(file) : new ServerOptions();
        options.Address = address;
        options.PublicBaseUrl = "";
        options.DatabaseFile = Path.Combine(root, "server", "kagemi.db");
        options.BasicAuthUser = settings.BasicAuthUser;
        options.BasicAuthPassword = settings.BasicAuthPassword;
        return options;
    }

    private static async Task<RunningServer?> StartAsync(string root, AppSettings settings)
    {
        try
        {
            try
            {
                return await ApiServer.StartAsync(OptionsFor(root, settings, PreferredAddress));
            }
            catch (IOException)
            {
                // The preferred port is taken (often by the server run alone, or another copy of the app).
                return await ApiServer.StartAsync(OptionsFor(root, settings, AnyFreePort));
            }
        }
        catch (Exception e)
        {
            Log.Error($"The server inside the app did not start, so every API call fails as unreachable: {e.Message} " +
                      $"Fix the cause, or point \"{AppSettings.KeyOf(nameof(AppSettings.ApiBaseUrl))}\" at a running server.");
            return null;
        }
    }

    private static async Task StopAsync(Task<RunningServer?> task)
    {
        if (await task is { } server) await server.StopAsync();
    }

    private static string Origin(RunningServer server) => server.BaseAddress.GetLeftPart(UriPartial.Authority);
}
