using System.Reflection;
using System.Text;
using Kagemi.Engine;

namespace KagemiApp.Networking;

/// <summary>
/// The one gateway through which the app speaks HTTP. Every request carries the content type (where
/// one is set) and, when it goes to the API server's own origin, the four identity headers; it runs
/// without holding up the frame loop, follows redirects only within one origin, reads no body past
/// its limit, and hands its callback exactly one <see cref="WebResponse"/> on the UI thread, between
/// frames. It interprets nothing: judging a reply belongs to <see cref="WebAPI"/>.
/// </summary>
public sealed partial class WebRequest : Component
{
    /// <summary>Name of the host object and of the scene of its own that it lives in.</summary>
    public const string HostName = "[WebRequest]";

    private const string JsonType = "application/json";

    private static WebRequest? instance;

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

    /// <summary>The "App-Version" header: the app's own version, dotted numbers; the reply judgement compares it too.</summary>
    public static string AppVersion { get; set; } = OwnVersion();

    /// <summary>
    /// The host of the requests under way, made by the first request. It sits in a scene of its own,
    /// so page scenes come and go without it; a new runtime gets a new host.
    /// </summary>
    public static WebRequest? Instance => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>How many requests have been sent and not yet answered.</summary>
    public static int Running => Instance?.running.Count ?? 0;

    public static void Get(string uri, Action<WebResponse>? callback) =>
        Send(HttpMethod.Get, uri, null, JsonType, ReplyBody.Text, callback);

    public static void Post(string uri, string json, Action<WebResponse>? callback) =>
        Send(HttpMethod.Post, uri, Encoding.UTF8.GetBytes(json ?? ""), JsonType, ReplyBody.Text, callback);

    public static void Put(string uri, string json, Action<WebResponse>? callback) =>
        Send(HttpMethod.Put, uri, Encoding.UTF8.GetBytes(json ?? ""), JsonType, ReplyBody.Text, callback);

    /// <summary>A DELETE has no body and so no content type.</summary>
    public static void Delete(string uri, Action<WebResponse>? callback) =>
        Send(HttpMethod.Delete, uri, null, null, ReplyBody.Text, callback);

    /// <summary>Sends <paramref name="form"/> as multipart/form-data with a fresh boundary, by the HTTP method <paramref name="method"/>.</summary>
    public static void MultipartForm(string uri, string method, IReadOnlyList<MultipartSection> form, Action<WebResponse>? callback)
    {
        var body = MultipartBody.Serialise(form);
        Send(new HttpMethod(method), uri, body.Bytes, body.ContentType, ReplyBody.Text, callback);
    }

    /// <summary>Like <see cref="Get"/>, with the body in <see cref="WebResponse.data"/>; a body over <see cref="DownloadLimit"/> fails.</summary>
    public static void GetBinary(string uri, Action<WebResponse>? callback) =>
        GetBinary(uri, callback, DownloadLimit);

    /// <summary>
    /// Like <see cref="Get"/>, with the body in <see cref="WebResponse.data"/>. A reply declaring or
    /// bringing more than <paramref name="maxBytes"/> ends as a <see cref="TransferResult.DataProcessingError"/>
    /// without being read further. <paramref name="progress"/> hears, on the UI thread and before the
    /// callback, the bytes received so far and the total the reply declared (none when it declared none).
    /// </summary>
    public static void GetBinary(string uri, Action<WebResponse>? callback, long maxBytes, Action<long, long?>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        Send(HttpMethod.Get, uri, null, JsonType, ReplyBody.Bytes, callback, maxBytes, progress);
    }

    /// <summary>Like <see cref="Get"/>, with the body decoded as a picture into <see cref="WebResponse.content"/>; a body over <see cref="DownloadLimit"/> fails.</summary>
    public static void GetTexture(string uri, Action<WebResponse>? callback) =>
        Send(HttpMethod.Get, uri, null, JsonType, ReplyBody.Texture, callback, DownloadLimit);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private static WebRequest Host()
    {
        if (Instance is { } live) return live;
        _ = Runtime.Current;
        SceneManager.Register(HostName, _ => new GameObject(HostName).AddComponent<WebRequest>());
        SceneManager.Load(HostName);
        return Instance ?? throw new InvalidOperationException($"The request host '{HostName}' could not be created.");
    }

    private static string OwnVersion()
    {
        var v = typeof(WebRequest).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
