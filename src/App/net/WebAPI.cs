using Kagemi.Engine;

namespace KagemiApp.Networking;

/// <summary>
/// The REST client of the app's server. Callers make one for each call and drop it: it holds no
/// state of its own. Every call starts the busy indicator, sends through <see cref="WebRequest"/>
/// and judges the reply in a fixed order (network and HTTP, app version, result status), showing
/// the error dialog with the call's code; its callback then receives the result, or none or false.
/// The only state is class-level: whether the app talks to the review environment.
/// </summary>
public sealed partial class WebAPI
{
    /// <summary>Platform folder in the content catalog's path.</summary>
    public const string BuildTarget = "Android";

    /// <summary>Version in the content catalog's file name.</summary>
    public const string CatalogVersion = "1.0.0";

    private static bool reviewVersion;

    /// <summary>
    /// True once a reply has shown that this app is newer than the version the production server
    /// announces; from then on the app talks to the review environment. It stays on until the process ends.
    /// </summary>
    public static bool ReviewVersion => reviewVersion;

    private static AppSettings Settings => AppSettings.Current;

    /// <summary>The API server of the current environment, read afresh for every call; "embedded" means the server inside the app.</summary>
    private static string URL => Resolve(reviewVersion ? Settings.ApiBaseUrlReview : Settings.ApiBaseUrl);

    /// <summary>The news page; the page appends "?category=" and a number.</summary>
    public static string URL_NEWS => URL + "/front/news";

    public static string URL_EXHIBITION => URL + "/front/exhibition";

    /// <summary>The asset content catalog of the current environment; "embedded" means the server inside the app.</summary>
    public static string URL_CONTENT_CATALOG =>
        Resolve(reviewVersion ? Settings.ContentCatalogUrlReview : Settings.ContentCatalogUrl)
        + "/asset-bundle/" + BuildTarget + "/catalog_" + CatalogVersion + ".json";

    /// <summary>The app's store page, opened from the version dialog; "embedded" means the page of the server inside the app.</summary>
    public static string URL_STORE
    {
        get
        {
            var setting = reviewVersion ? Settings.StorePageUrlReview : Settings.StorePageUrl;
            return setting == EmbeddedServer.Setting ? EmbeddedServer.BaseUrl + EmbeddedServer.StorePath : setting;
        }
    }

    /// <summary>
    /// Whether the API server can be reached: the platform reports a network by any means, or the API
    /// server of the current environment is on this computer, which answers over loopback with no network up.
    /// </summary>
    public static bool InternetReachability() =>
        Platform.InternetReachability != NetworkReachability.NotReachable || IsOnLoopback(reviewVersion ? Settings.ApiBaseUrlReview : Settings.ApiBaseUrl);

    /// <summary>
    /// Whether <paramref name="address"/> is on the origin of a configured API server, production or
    /// review: only there do the identity headers, the Device-Code above all, go.
    /// </summary>
    internal static bool IsApiOrigin(Uri address) => IsOriginOf(address, Settings.ApiBaseUrl, Settings.ApiBaseUrlReview);

    /// <summary>Whether <paramref name="address"/> is on the origin of a configured content host, which may sit behind the same Basic credentials.</summary>
    internal static bool IsContentOrigin(Uri address) => IsOriginOf(address, Settings.ContentCatalogUrl, Settings.ContentCatalogUrlReview);

    // A server inside the app that was never started has no origin yet, and none is started to find out.
    private static bool IsOriginOf(Uri address, params string[] settings) =>
        settings.Select(s => s == EmbeddedServer.Setting ? EmbeddedServer.StartedBaseUrl : s)
            .Any(s => Uri.TryCreate(s, UriKind.Absolute, out var origin) && WebRequest.SameOrigin(origin, address));

    /// <summary>Back to production, as at process start; only tests need it, since the switch is for the process's life.</summary>
    internal static void ResetReviewVersionForTests() => reviewVersion = false;

    private static string Resolve(string setting) =>
        setting == EmbeddedServer.Setting ? EmbeddedServer.BaseUrl : setting;

    private static bool IsOnLoopback(string setting) =>
        setting == EmbeddedServer.Setting || (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && uri.IsLoopback);
}
