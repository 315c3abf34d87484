using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace KagemiServer.Tests;

/// <summary>One answer of the server: HTTP status, headers, and the envelope when the body is one.</summary>
internal sealed record Reply(HttpStatusCode Http, HttpResponseHeaders Headers, string Text)
{
    private JsonElement? envelope;

    public JsonElement Envelope => envelope ??= JsonDocument.Parse(Text).RootElement;

    public int Status => Envelope.GetProperty("result_status").GetInt32();

    public JsonElement Result => Envelope.GetProperty("result");

    public string Message => Result.GetProperty("message").GetString()!;

    public string? Header(string name) => Headers.TryGetValues(name, out var values) ? string.Join(",", values) : null;

    /// <summary>Fails with the reply in the message, so a wrong status shows what the server said.</summary>
    public Reply ShouldSucceed()
    {
        Assert.True(Http == HttpStatusCode.OK && Status == 0, $"expected success, got {(int)Http}: {Text}");
        return this;
    }

    public Reply ShouldFail(int status, HttpStatusCode http)
    {
        Assert.True(Status == status && Http == http, $"expected {status} with HTTP {(int)http}, got {(int)Http}: {Text}");
        return this;
    }
}
