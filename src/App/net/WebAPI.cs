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

    /// <summary>The asset content catalog of the current environment.</summary>
    public static string URL_CONTENT_CATALOG =>
        // The development content host is the embedded server's preferred address; it follows the server to its port.
        EmbeddedServer.Rebase((reviewVersion ? Settings.ContentCatalogUrlReview : Settings.ContentCatalogUrl)
            + "/asset-bundle/" + BuildTarget + "/catalog_" + CatalogVersion + ".json")!;

    /// <summary>The app's store page, opened from the version dialog.</summary>
    public static string URL_STORE => reviewVersion ? Settings.StorePageUrlReview : Settings.StorePageUrl;

    /// <summary>Whether the platform reports the network reachable by any means.</summary>
    public static bool InternetReachability() => Platform.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Back to production, as at process start; only tests need it, since the switch is for the process's life.</summary>
    internal static void ResetReviewVersionForTests() => reviewVersion = false;

    private static string Resolve(string setting) =>
        setting == EmbeddedServer.Setting ? EmbeddedServer.BaseUrl : setting;
}
