/*
 * Signs a made-up device in over HTTP and keeps the headers that identify it. CreateAsync posts
 * three times in a fixed order: a user, a one-time id, then a login that needs both results. The
 * device code and authorization are set at construction and AddHeaders puts them on each request,
 * so sign-up and later load share one identity.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace KagemiServer.Bench;

/// <summary>One device signed in the way the app does it, whose headers the load then sends.</summary>
internal sealed class SignedInDevice
{
    private readonly string deviceCode = Guid.NewGuid().ToString();
    private readonly string authorization;

    private SignedInDevice(ServerOptions options) =>
        authorization = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(options.BasicAuthUser + ":" + options.BasicAuthPassword));

    /// <summary>A device that has not signed in, with a made-up device code.</summary>
    public static SignedInDevice Anonymous(ServerOptions options) => new(options);

    /// <summary>A POST whose reply is read and dropped, whatever it says.</summary>
    public async Task SendAsync(HttpClient http, string path, object body, CancellationToken cancellation)
    {
        // A relative path needs a client with a BaseAddress. An HTTP error status does not throw
        // here, but a failed connection or a cancellation does.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        AddHeaders(request);
        using var response = await http.SendAsync(request, cancellation);
        await response.Content.ReadAsByteArrayAsync(cancellation);
    }

    public static async Task<SignedInDevice> CreateAsync(Uri server, ServerOptions options)
    {
        var device = new SignedInDevice(options);
        using var http = new HttpClient { BaseAddress = server };
        var created = await device.PostAsync(http, "/api/users", new { });
        var userCode = created.GetProperty("user").GetProperty("user_code").GetString();
        var otid = (await device.PostAsync(http, "/api/otid", new { })).GetProperty("otid").GetString();
        await device.PostAsync(http, "/api/login", new { user_code = userCode, otid, language = "", os = "", terminal = "bench/bench" });
        return device;
    }

    /// <summary>
    /// Call it once per request: Add appends, so a second call would repeat the values.
    /// </summary>
    public void AddHeaders(HttpRequestMessage request)
    {
        request.Headers.TryAddWithoutValidation("AUTHORIZATION", authorization);
        request.Headers.Add("Device-Code", deviceCode);
        request.Headers.Add("Platform", "2");
        request.Headers.Add("App-Version", "1.0.0");
    }

    private async Task<JsonElement> PostAsync(HttpClient http, string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        AddHeaders(request);
        using var response = await http.SendAsync(request);
        var envelope = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // Success is judged by result_status in the body, where 0 passes, and not by the HTTP
        // status code. A body that isn't JSON already throws in Parse.
        if (envelope.GetProperty("result_status").GetInt32() != 0)
            throw new InvalidOperationException($"{path} failed: {envelope}");
        // Clone makes the result independent of the parsed document it came from.
        return envelope.GetProperty("result").Clone();
    }
}
