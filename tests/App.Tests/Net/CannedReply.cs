using System.Text;

namespace KagemiApp.Tests.Net;

/// <summary>What the scripted peer answers to one request: a status, headers in order and a body.</summary>
internal sealed record CannedReply(int Status, byte[] Body, IReadOnlyList<(string Name, string Value)> Headers)
{
    /// <summary>The reply never comes: the peer holds the connection open until it is disposed.</summary>
    public bool Hold { get; init; }

    public static CannedReply Text(int status, string body, params (string Name, string Value)[] headers) =>
        new(status, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>A reply envelope as the server writes it, with both version headers at 1.0.0 unless told otherwise.</summary>
    public static CannedReply Envelope(int resultStatus, string resultJson = """{"message":"ok"}""", int httpStatus = 200,
        string? minVersion = "1.0.0", string? nowVersion = "1.0.0")
    {
        var headers = new List<(string, string)> { ("Content-Type", "application/json; charset=utf-8") };
        if (minVersion != null) headers.Add(("Min-Version", minVersion));
        if (nowVersion != null) headers.Add(("Now-Version", nowVersion));
        return new(httpStatus, Encoding.UTF8.GetBytes($$"""{"result_status":{{resultStatus}},"result":{{resultJson}}}"""), headers);
    }

    /// <summary>The body goes out in the drip's pieces, each when the test lets it; <see cref="Body"/> is not sent.</summary>
    public Drip? Drip { get; init; }

    /// <summary>No Content-Length: the body ends when the peer closes the connection.</summary>
    public bool Unsized { get; init; }

    public static CannedReply Held() => new(0, [], []) { Hold = true };

    public static CannedReply Dripping(Drip drip, bool unsized = false) =>
        new(200, [], [("Content-Type", "application/octet-stream")]) { Drip = drip, Unsized = unsized };
}
