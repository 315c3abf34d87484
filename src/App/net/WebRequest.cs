namespace KagemiApp.Networking;

/// <summary>
/// The gateway for the app's HTTP requests. These identity values go with every request; the app
/// controller sets them once at start-up, before the first request.
/// </summary>
public static class WebRequest
{
    /// <summary>The "AUTHORIZATION" header: "Basic " and the Base64 form of user:password.</summary>
    public static string BasicAuthorization { get; set; } = "";

    /// <summary>User name of the Basic credentials, for the web view's own challenge.</summary>
    public static string BasicAuthUser { get; set; } = "";

    /// <summary>Password of the Basic credentials, for the web view's own challenge.</summary>
    public static string BasicAuthPassword { get; set; } = "";

    /// <summary>The "Device-Code" header: the device GUID the user store made on the first start.</summary>
    public static string DeviceCode { get; set; } = "";

    /// <summary>The "Platform" header.</summary>
    public static string Platform { get; set; } = "";
}
