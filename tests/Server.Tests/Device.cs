/*
 * Wraps an HttpClient so that tests can call the server as one device. The public calls build a
 * request and, apart from GetBytes, pass it to the private Send, which adds the identity headers
 * and turns the response into a Reply. SignUpAsync creates an account and continues into
 * SignInAsync, which fetches a one-time id and logs in with it. The device code is fixed at
 * construction, while UserCode changes with each sign-up or sign-in.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace KagemiServer.Tests;

/// <summary>
/// Speaks to the server as the app on one device does: the build's Basic credentials, the device code,
/// the platform and the app version on every request, JSON bodies, multipart note uploads.
/// </summary>
internal sealed class Device : IDisposable
{
    /// <summary>
    /// The Basic scheme's Base64 of user and password joined by a colon, taken from the same
    /// TestServer constants for each device.
    /// </summary>
    private static readonly string credentials = Convert.ToBase64String(Encoding.UTF8.GetBytes(TestServer.User + ":" + TestServer.Password));
    private readonly HttpClient http;

    /// <param name="from">The loopback address to call from (127.0.0.2 looks like another network); the default when null.</param>
    public Device(Uri baseAddress, string deviceCode, IPAddress? from = null)
    {
        DeviceCode = deviceCode;
        var handler = new SocketsHttpHandler();
        if (from != null)
            handler.ConnectCallback = async (context, cancellation) =>
            {
                // NoDelay sends small requests at once instead of holding them back to be merged.
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding must come before connecting, because it fixes the source address the
                    // server sees. Port 0 lets the system pick a free source port.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    // From here the stream owns the socket and closes it with the connection.
                    // Until this point nothing else would, hence the dispose in the catch.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>A device behind a load balancer: its requests go round the servers in turn.</summary>
    public Device(RoundRobin servers, string deviceCode)
    {
        DeviceCode = deviceCode;
        // HttpClient needs a base address to resolve relative paths such as "/api/otid". Which
        // server gets the request is up to the RoundRobin handler.
        http = new HttpClient(servers) { BaseAddress = new Uri("http://127.0.0.1/"), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string DeviceCode { get; }
    /// <summary>
    /// Set from the server's reply on sign-up and replaced when SignInAsync is given another
    /// account's code.
    /// </summary>
    public string UserCode { get; private set; } = "";

    public Task<Reply> Get(string path) => Send(HttpMethod.Get, path, null);
    /// <summary>
    /// A missing body becomes an empty JSON object, so POST and PUT carry JSON content, while GET
    /// and DELETE carry none.
    /// </summary>
    public Task<Reply> Post(string path, object? body = null) => Send(HttpMethod.Post, path, body ?? new { });
    public Task<Reply> Put(string path, object? body = null) => Send(HttpMethod.Put, path, body ?? new { });
    public Task<Reply> Delete(string path) => Send(HttpMethod.Delete, path, null);

    /// <summary>
    /// The authorization "default" stands for the build's credentials, null leaves the header out,
    /// and other text is sent as it is. A string body also goes out unchanged, so a test can send
    /// JSON of its own making; other bodies are serialized.
    /// </summary>
    public async Task<Reply> Send(HttpMethod method, string path, object? body, string? authorization = "default")
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null)
            request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return await Send(request, authorization);
    }

    /// <summary>A note upload: text sections as the app sends them, then the photos.</summary>
    public async Task<Reply> Upload(string path, IEnumerable<(string Name, string Text)> fields, params (string Name, byte[] Bytes)[] files)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        // The boundary has 39 characters, 7 for the prefix and 32 for the GUID, which is within
        // the 70 that multipart allows.
        var form = new MultipartFormDataContent("kagemi-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, text) in fields)
        {
            var part = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
            // The type is set whole on a ByteArrayContent because StringContent would write a
            // charset parameter in place of the encoding one.
            part.Headers.ContentType = MediaTypeHeaderValue.Parse("text/plain; encoding=utf-8");
            form.Add(part, name);
        }
        foreach (var (name, bytes) in files)
        {
            var part = new ByteArrayContent(bytes);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse("image/jpg");
            // Giving a file name makes the section a file rather than a text field. The photos
            // share one file name and are told apart by their section name.
            form.Add(part, name, "2026040112000000.jpg");
        }
        request.Content = form;
        return await Send(request, "default");
    }

    /// <summary>A POST of raw bytes under a content type of the caller's choosing, such as a form cut short.</summary>
    public async Task<Reply> PostRaw(string path, string contentType, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        // Parse accepts parameters such as a boundary, but text that is no valid content type
        // throws here, before anything is sent.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return await Send(request, "default");
    }

    /// <summary>
    /// Goes round Reply, which holds the body as text and would damage images. The response is
    /// handed back with the bytes so that the caller can check its status and headers.
    /// </summary>
    public async Task<(HttpResponseMessage Response, byte[] Bytes)> GetBytes(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        AddIdentity(request, "default");
        var response = await http.SendAsync(request);
        return (response, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>Creates the account, then signs in as the sign-in flow does: one-time id, login.</summary>
    public async Task<Device> SignUpAsync()
    {
        var created = (await Post("/api/users")).ShouldSucceed();
        UserCode = created.Result.GetProperty("user").GetProperty("user_code").GetString()!;
        return await SignInAsync();
    }

    /// <summary>
    /// A given code replaces UserCode and is kept for later sign-ins, which is how a device enters
    /// an account moved to it. The one-time id has to be fetched first, since the login sends it.
    /// </summary>
    public async Task<Device> SignInAsync(string? userCode = null)
    {
        UserCode = userCode ?? UserCode;
        var otid = (await Post("/api/otid")).ShouldSucceed().Result.GetProperty("otid").GetString();
        (await Post("/api/login", Login(UserCode, otid!))).ShouldSucceed();
        return this;
    }

    /// <summary>
    /// Public and static so that a test can post a login it expects to be refused, which
    /// SignInAsync would turn into a failure.
    /// </summary>
    public static object Login(string userCode, string otid) =>
        new { user_code = userCode, otid, language = "Japanese", os = "Linux", terminal = "test/desktop" };

    public void Dispose() => http.Dispose();

    private async Task<Reply> Send(HttpRequestMessage request, string? authorization)
    {
        AddIdentity(request, authorization);
        using var response = await http.SendAsync(request);
        // The body is read to the end here because the response is disposed on return.
        return new Reply(response.StatusCode, response.Headers, await response.Content.ReadAsStringAsync());
    }

    private void AddIdentity(HttpRequestMessage request, string? authorization)
    {
        // Skipping validation lets a test send a malformed authorization value that HttpClient
        // would otherwise reject.
        if (authorization != null)
            request.Headers.TryAddWithoutValidation("AUTHORIZATION", authorization == "default" ? "Basic " + credentials : authorization);
        request.Headers.Add("Device-Code", DeviceCode);
        request.Headers.Add("Platform", "2");
        request.Headers.Add("App-Version", "1.0.0");
    }
}
