using System.Text;

namespace KagemiApp;

/// <summary>
/// Settings of the build: server addresses, credentials and keys. They come from appsettings.json
/// beside the app, and every one can be overridden by an environment variable named
/// KAGEMI_ + its JSON key in upper case (KAGEMI_API_BASE_URL for "api_base_url").
/// </summary>
public sealed partial record AppSettings
{
    /// <summary>Production API server: scheme and host, no trailing slash; "embedded" for the server inside the app.</summary>
    public string ApiBaseUrl { get; init; } = "";

    /// <summary>Review API server: scheme and host, no trailing slash; "embedded" for the server inside the app.</summary>
    public string ApiBaseUrlReview { get; init; } = "";

    /// <summary>Production content host; the client appends the catalog's path. "embedded" for the server inside the app.</summary>
    public string ContentCatalogUrl { get; init; } = "";

    /// <summary>Review content host; the client appends the catalog's path. "embedded" for the server inside the app.</summary>
    public string ContentCatalogUrlReview { get; init; } = "";

    /// <summary>The app's store page, opened when the app is too old for the server; "embedded" for the page of the server inside the app.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>The store page used while the app talks to the review environment; "embedded" as for <see cref="StorePageUrl"/>.</summary>
    public string StorePageUrlReview { get; init; } = "";

    /// <summary>HTTP Basic user name; empty for none.</summary>
    public string BasicAuthUser { get; init; } = "";

    /// <summary>HTTP Basic password.</summary>
    public string BasicAuthPassword { get; init; } = "";

    /// <summary>Key of the content bundles: 16 ASCII characters.</summary>
    public string BundleKey { get; init; } = "";

    /// <summary>Secret of the game data store: 8 ASCII characters.</summary>
    public string GameDataSecret { get; init; } = "";

    /// <summary>Secret of the user data store: 8 ASCII characters.</summary>
    public string UserDataSecret { get; init; } = "";

    /// <summary>Secret of the save data store: 8 ASCII characters.</summary>
    public string SaveDataSecret { get; init; } = "";

    /// <summary>
    /// How long an API call may take in all; a download of a bundle or picture may take longer, and
    /// fails only when no bytes came for this long.
    /// </summary>
    public int RequestTimeoutSeconds { get; init; } = 30;

    /// <summary>The app's display name, the title of its dialogs.</summary>
    public string DisplayName { get; init; } = "";

    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "KAGEMI_";

    private static AppSettings? current;

    /// <summary>The settings in use: loaded once from the file beside the app, unless a test put others in place.</summary>
    public static AppSettings Current => current ??= Load(System.IO.Path.Combine(AppContext.BaseDirectory, FileName));

    /// <summary>Puts settings in place of the file's (tests); null goes back to the file on next use.</summary>
    public static void Override(AppSettings? settings)
    {
        if (settings != null) ThrowIfUnusable(settings.Problems(), "the settings handed to Override");
        current = settings;
    }

    // Keys and credentials stay out of logs and test output.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append($"ApiBaseUrl = {ApiBaseUrl}, ApiBaseUrlReview = {ApiBaseUrlReview}, ");
        builder.Append($"ContentCatalogUrl = {ContentCatalogUrl}, ContentCatalogUrlReview = {ContentCatalogUrlReview}, ");
        builder.Append($"StorePageUrl = {StorePageUrl}, StorePageUrlReview = {StorePageUrlReview}, ");
        builder.Append($"RequestTimeoutSeconds = {RequestTimeoutSeconds}, DisplayName = {DisplayName}");
        return true;
    }
}
