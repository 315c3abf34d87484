using KagemiApp;
using KagemiServer;

namespace KagemiBench;

/// <summary>The reference server on loopback with its database in a benchmark's folder, and the app's settings pointed at it.</summary>
internal static class BenchServer
{
    /// <param name="content">The built content the server hands out; none for a server of the API alone.</param>
    public static (RunningServer Server, string BaseUrl) Start(string storage, string seedFile, string? content = null)
    {
        var shipped = AppSettings.Current;
        var server = ApiServer.Start(new ServerOptions
        {
            Address = "http://127.0.0.1:0",
            DatabaseFile = Path.Combine(storage, "server", "kagemi.db"),
            SeedFile = seedFile,
            ContentDirectory = content ?? "",
            BasicAuthUser = shipped.BasicAuthUser,
            BasicAuthPassword = shipped.BasicAuthPassword,
        });
        var baseUrl = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        AppSettings.Override(content == null
            ? shipped with { ApiBaseUrl = baseUrl, ApiBaseUrlReview = baseUrl }
            : shipped with { ApiBaseUrl = baseUrl, ApiBaseUrlReview = baseUrl, ContentCatalogUrl = baseUrl, ContentCatalogUrlReview = baseUrl });
        return (server, baseUrl);
    }

    /// <summary>The content builder's output above the benchmark.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "artifacts", "content");
            if (File.Exists(Path.Combine(candidate, "seed", "seed.json"))) return candidate;
        }
        throw new InvalidOperationException("No built content (artifacts/content) above the benchmark; run the content builder first.");
    }
}
