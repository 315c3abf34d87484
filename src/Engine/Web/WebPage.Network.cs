/*
 * Answers the browser protocol events of a tab and decides which requests carry the view's own
 * headers or its Basic credentials. OnMessage receives each event and passes it by message id to
 * one handler, which replies over the same session. SetUpAsync switches the pausing on with
 * Fetch.enable, after which a paused request waits until it is answered here. The handlers send
 * directly instead of queueing through Run: a navigation holds that turn until its load ends, and
 * the load itself needs these answers.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using PuppeteerSharp;

namespace Kagemi.Engine;

internal sealed partial class WebPage
{
    /// <summary>
    /// Request ids that were already given the credentials; TryAdd succeeds only the first time for
    /// an id.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> answeredChallenges = new();

    /// <summary>Scheme, host and port in one form, or none for an address that has no origin (data:, about:).</summary>
    internal static string? OriginOf(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return null;
        return u.Scheme + "://" + u.IdnHost.ToLowerInvariant() + ":" + u.Port;
    }

    /// <summary>The headers a request goes out with: its own, and ours only when it goes to the trusted origin.</summary>
    internal static List<(string Name, string Value)>? HeadersFor(string url, JsonElement own, WebViewSettings settings)
    {
        var trusted = OriginOf(settings.TrustedOrigin);
        // The null test comes first because two addresses without an origin would otherwise
        // compare as equal.
        if (trusted == null || OriginOf(url) != trusted || settings.Headers.Count == 0) return null;
        // Headers with an empty name or value are dropped before the merge, so they cannot
        // displace one the request already has.
        var ours = settings.Headers.Where(h => h.Key.Length > 0 && h.Value.Length > 0).ToList();
        var merged = new List<(string, string)>();
        if (own.ValueKind == JsonValueKind.Object)
            foreach (var p in own.EnumerateObject())
                if (!ours.Any(h => string.Equals(h.Key, p.Name, StringComparison.OrdinalIgnoreCase)))
                    merged.Add((p.Name, p.Value.GetString() ?? ""));
        foreach (var h in ours) merged.Add((h.Key, h.Value));
        return merged;
    }

    /// <summary>
    /// Being async void, it has no task to carry an exception to a caller, so the ones expected
    /// from a closing tab have to be caught inside.
    /// </summary>
    private async void OnMessage(object? sender, MessageEventArgs e)
    {
        try
        {
            switch (e.MessageID)
            {
                case "Fetch.requestPaused":
                    await OnRequestPausedAsync(e.MessageData);
                    break;
                case "Fetch.authRequired":
                    await OnAuthRequiredAsync(e.MessageData);
                    break;
                case "Page.screencastFrame":
                    await OnScreencastFrameAsync(e.MessageData);
                    break;
            }
        }
        catch (Exception ex) when (ex is PuppeteerException or ObjectDisposedException or InvalidOperationException)
        {
            // The tab went away between the event and our answer.
        }
    }

    /// <summary>
    /// A header list sent with continueRequest replaces the request's whole set, which is why
    /// HeadersFor merges in the request's own. On null the field is left out and the request goes
    /// on unchanged.
    /// </summary>
    private Task OnRequestPausedAsync(JsonElement data)
    {
        var id = data.GetProperty("requestId").GetString();
        var request = data.GetProperty("request");
        var url = request.GetProperty("url").GetString() ?? "";
        var headers = HeadersFor(url, request.TryGetProperty("headers", out var h) ? h : default, settings);
        return headers == null
            ? cdp.SendAsync("Fetch.continueRequest", new { requestId = id })
            : cdp.SendAsync("Fetch.continueRequest", new { requestId = id, headers = headers.Select(x => new { name = x.Name, value = x.Value }).ToArray() });
    }

    /// <summary>
    /// Answers a server's Basic challenge once per request, and only from the trusted origin: anyone
    /// else who asks is refused, so a page elsewhere never learns the build's credentials.
    /// </summary>
    private Task OnAuthRequiredAsync(JsonElement data)
    {
        var id = data.GetProperty("requestId").GetString() ?? "";
        var challenge = data.GetProperty("authChallenge");
        var source = challenge.TryGetProperty("source", out var s) ? s.GetString() : "Server";
        var origin = OriginOf(challenge.TryGetProperty("origin", out var o) ? o.GetString() : null);
        var url = data.GetProperty("request").GetProperty("url").GetString();
        var trusted = OriginOf(settings.TrustedOrigin);
        // TryAdd stands last so that an id is recorded only when the credentials are really sent.
        // If the server rejects them and asks again for that id, the answer is CancelAuth, which
        // stops an endless exchange.
        var answer = source == "Server" && trusted != null && origin == trusted && OriginOf(url) == trusted
                     && settings.BasicAuthUser.Length > 0 && answeredChallenges.TryAdd(id, true);
        return cdp.SendAsync("Fetch.continueWithAuth", new
        {
            requestId = id,
            authChallengeResponse = answer
                ? new { response = "ProvideCredentials", username = settings.BasicAuthUser, password = settings.BasicAuthPassword }
                : new { response = "CancelAuth", username = "", password = "" },
        });
    }

    private async Task OnScreencastFrameAsync(JsonElement data)
    {
        // The browser holds back further screencast frames until earlier ones are acknowledged.
        // The frame's picture is not used; it only prompts a full capture.
        await cdp.SendAsync("Page.screencastFrameAck", new { sessionId = data.GetProperty("sessionId").GetInt32() });
        RequestCapture();
    }
}
