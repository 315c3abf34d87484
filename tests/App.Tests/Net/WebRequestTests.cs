/*
 * Sends requests through the static WebRequest methods and compares what a scripted peer received
 * with what the callback got. The usual path is to build a PeerApp, script the replies with
 * Expect, send through Call, which waits for the answer, and then read what the peer has in
 * Received. Tests with several requests under way or a hand-moved clock collect the answers in a
 * list and step the host themselves. DeviceCode, Clock and the overridden settings are shared
 * static state, so a test sets them after the PeerApp exists and before the request that depends
 * on them.
 */
using System.Text;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>The HTTP layer against the scripted peer: what goes on the wire and what comes back to the callback.</summary>
public class WebRequestTests
{
    /// <summary>
    /// The order counts: the header test compares it with the order on the wire.
    /// </summary>
    private static readonly string[] Identity = ["Authorization", "Device-Code", "Platform", "App-Version"];
    /// <summary>
    /// Serves as the name for Resources.Load and, with .png added, as a path below the content
    /// folder.
    /// </summary>
    private const string Picture = "UI/Sprites/album_empty";

    /// <summary>
    /// The path is joined to the production address and also labels the wait. Tests that bring a
    /// whole address of their own ignore the url argument and pass an empty path.
    /// </summary>
    private static WebResponse Call(PeerApp net, Action<string, Action<WebResponse>> send, string path)
    {
        var url = net.Production.BaseUrl + path;
        return net.Await<WebResponse>(done => send(url, done), "the reply to " + path);
    }

    [Theory]
    [InlineData("GET", "application/json")]
    [InlineData("POST", "application/json")]
    [InlineData("PUT", "application/json")]
    [InlineData("DELETE", null)]
    public void Every_request_carries_the_identity_headers_in_order_and_only_a_body_request_or_get_a_content_type(string method, string? contentType)
    {
        using var net = new PeerApp();
        net.Production.Expect(method, "/api/x", CannedReply.Envelope(0));
        WebRequest.DeviceCode = "device-1";
        Call(net, (url, done) =>
        {
            switch (method)
            {
                case "GET": WebRequest.Get(url, done); break;
                case "POST": WebRequest.Post(url, """{"a":"刀"}""", done); break;
                case "PUT": WebRequest.Put(url, "{}", done); break;
                default: WebRequest.Delete(url, done); break;
            }
        }, "/api/x");

        var got = Assert.Single(net.Production.Received);
        // HTTP names are case-insensitive and .NET writes the canonical "Authorization".
        var names = got.Headers.Select(h => h.Name).Where(n => Identity.Contains(n, StringComparer.OrdinalIgnoreCase)).ToArray();
        Assert.Equal(Identity, names, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(WebRequest.BasicAuthorization, got.Header("AUTHORIZATION"));
        Assert.Equal(("device-1", "2", WebRequest.AppVersion), (got.Header("Device-Code"), got.Header("Platform"), got.Header("App-Version")));
        Assert.Equal(contentType, got.Header("Content-Type"));
        var expectedBody = method switch { "POST" => """{"a":"刀"}""", "PUT" => "{}", _ => "" };
        Assert.Equal(expectedBody, got.BodyText);
        // Nothing of the app's own beyond those: no cookies, no compression, no agent.
        Assert.DoesNotContain(got.Headers, h => h.Name is "Cookie" or "Accept-Encoding" or "User-Agent");
    }

    [Fact]
    public void A_changed_device_code_applies_to_the_requests_started_after_it()
    {
        using var net = new PeerApp();
        net.Production.Expect("GET", "/a", CannedReply.Envelope(0)).Expect("GET", "/a", CannedReply.Envelope(0));
        var answers = new List<WebResponse>();
        WebRequest.DeviceCode = "old-device";
        WebRequest.Get(net.Production.BaseUrl + "/a", answers.Add);
        // No frame has been stepped yet, so the first request must have taken its device code when
        // Get was called, not later.
        WebRequest.DeviceCode = "new-device";
        WebRequest.Get(net.Production.BaseUrl + "/a", answers.Add);
        net.Host.StepUntil(() => answers.Count == 2, PeerApp.ReplyFrames, "both replies");

        // The two requests may reach the peer in either order, hence the sorting, which puts
        // "new-device" first.
        Assert.Equal(["new-device", "old-device"], net.Production.Received.Select(r => r.Header("Device-Code")).Order());
    }

    [Fact]
    public void Replies_come_on_the_ui_thread_between_frames_with_status_headers_and_body()
    {
        using var net = new PeerApp();
        // The first body begins with a byte order mark, which must be gone from text: only the two
        // characters after it are expected.
        net.Production
            .Expect("GET", "/ok", CannedReply.Text(200, "\uFEFF本文", ("Min-Version", "1.0.0")))
            .Expect("GET", "/gone", CannedReply.Text(404, """{"result_status":100}"""));
        bool? onUiThread = null;
        var frameAtReply = -1;
        var ok = net.Await<WebResponse>(done => WebRequest.Get(net.Production.BaseUrl + "/ok", r =>
        {
            onUiThread = Runtime.Current.IsUiThread;
            frameAtReply = Time.FrameCount;
            done(r);
        }), "the reply");

        Assert.True(onUiThread);
        Assert.True(frameAtReply > 0);
        // Now-Version was not sent and so comes back as null, not as an empty string.
        Assert.Equal((TransferResult.Success, 200L, null, "1.0.0", null, "本文"), (ok.result, ok.responseCode, ok.error, ok.minVersion, ok.nowVersion, ok.text));
        Assert.Null(ok.data);

        // An HTTP error keeps its body: the caller gets the 404 and can still read result_status
        // from text.
        var gone = Call(net, WebRequest.Get, "/gone");
        Assert.Equal((TransferResult.ProtocolError, 404L, """{"result_status":100}"""), (gone.result, gone.responseCode, gone.text));
        Assert.Contains("404", gone.error);
        Assert.Null(gone.minVersion);
    }

    [Fact]
    public void Binary_and_picture_bodies_go_to_their_own_fields_and_an_undecodable_picture_gives_none()
    {
        using var net = new PeerApp();
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", Picture + ".png"));
        net.Production
            .Expect("GET", "/bytes", new CannedReply(200, [1, 2, 3], []))
            .Expect("GET", "/picture", new CannedReply(200, png, [("Content-Type", "image/png")]))
            .Expect("GET", "/not-a-picture", CannedReply.Text(200, "<html>not a picture</html>", ("Now-Version", "1.0.0")));

        var bytes = Call(net, WebRequest.GetBinary, "/bytes");
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes.data);
        Assert.Null(bytes.text);

        var picture = Call(net, WebRequest.GetTexture, "/picture");
        var expected = Texture.Decode(png)!;
        Assert.Equal((expected.Width, expected.Height), (picture.content!.Width, picture.content.Height));
        Assert.Equal(expected.GetPixel(expected.Width / 2, expected.Height / 2), picture.content.GetPixel(expected.Width / 2, expected.Height / 2));

        // A 200 whose body cannot be decoded stays a Success with null content, so callers have to
        // check content as well as result.
        var broken = Call(net, WebRequest.GetTexture, "/not-a-picture");
        Assert.Equal((TransferResult.Success, 200L, "1.0.0", null), (broken.result, broken.responseCode, broken.nowVersion, broken.content));
    }

    [Fact]
    public void A_request_without_a_callback_still_runs_to_its_end_and_its_clean_up_drops_unused_pictures()
    {
        using var net = new PeerApp();
        net.Production.Expect("POST", "/quiet", CannedReply.Envelope(0));
        // Two loads giving the same object show that the picture is cached; only then does a
        // different object later mean that the clean-up dropped it. The reference held here does
        // not keep it in the cache.
        var before = Resources.Load<Texture>(Picture);
        Assert.Same(before, Resources.Load<Texture>(Picture));

        WebRequest.Post(net.Production.BaseUrl + "/quiet", "{}", null);
        // The request counts as running as soon as Post returns, before any frame is stepped.
        Assert.Equal(1, WebRequest.Running);
        net.Host.StepUntil(() => WebRequest.Running == 0, PeerApp.ReplyFrames, "the request to end");
        // The clean-up waits for the frames to settle, so it does not slow what the reply set going.
        net.Host.StepUntil(() => !ReferenceEquals(before, Resources.Load<Texture>(Picture)), PeerApp.ReplyFrames, "the clean-up to drop the unused picture");

        Assert.Single(net.Production.Received);
    }

    [Fact]
    public void Unreachable_servers_bad_addresses_and_a_reply_that_never_comes_end_as_connection_errors()
    {
        using var net = new PeerApp();
        // Port 0 lets the system choose a free port. Once the listener has stopped, nothing
        // answers there, so the connection below is refused.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var refused = Call(net, (_, done) => WebRequest.Get($"http://127.0.0.1:{port}/api/users", done), "");
        Assert.Equal((TransferResult.ConnectionError, 0L, ""), (refused.result, refused.responseCode, refused.text));
        Assert.False(string.IsNullOrEmpty(refused.error));

        // An address of the wrong kind is reported through the callback like a network failure,
        // not thrown at the caller.
        var notWeb = Call(net, (_, done) => WebRequest.Get("file:///etc/passwd", done), "");
        Assert.Equal(TransferResult.ConnectionError, notWeb.result);
        Assert.Contains("not an absolute http or https address", notWeb.error);

        // The time limit runs on its own clock, moved here by hand.
        var clock = new ManualTimeProvider();
        WebRequest.Clock = clock;
        // The peer takes the request but holds the reply back, so only the clock can end the call:
        // not yet at 29 s, but at 30.
        net.Production.Expect("GET", "/slow", CannedReply.Held());
        var answers = new List<WebResponse>();
        WebRequest.Get(net.Production.BaseUrl + "/slow", answers.Add);
        net.Host.StepUntil(() => net.Production.Received.Count == 1, PeerApp.ReplyFrames, "the request to arrive");
        clock.Advance(TimeSpan.FromSeconds(net.Settings.RequestTimeoutSeconds - 1));
        net.Host.Step(30);
        Assert.Empty(answers);
        clock.Advance(TimeSpan.FromSeconds(1));
        net.Host.StepUntil(() => answers.Count > 0, PeerApp.ReplyFrames, "the time limit");
        var late = Assert.Single(answers);
        Assert.Equal((TransferResult.ConnectionError, ""), (late.result, late.text));
        Assert.Contains("timeout", late.error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Multipart_bodies_follow_rfc_7578_with_a_fresh_boundary_each_time()
    {
        using var net = new PeerApp();
        net.Production.Expect("POST", "/form", CannedReply.Envelope(0)).Expect("POST", "/form", CannedReply.Envelope(0));
        // Each part tries a different rule. The quotes in the text go out unchanged, while in the
        // file name the quote becomes %22 and the line break %0D%0A, as they would otherwise end
        // the quoted name or the header early. The four file bytes are not valid UTF-8 and must
        // pass through untouched.
        var form = new MultipartSection[]
        {
            new MultipartTextSection("title", "銘 \"国\""),
            new MultipartFileSection("image1", [0xFF, 0xD8, 0xFF, 0x00], "a\"b\r\n.jpg", "image/jpg"),
        };
        Call(net, (url, done) => WebRequest.MultipartForm(url, "POST", form, done), "/form");
        Call(net, (url, done) => WebRequest.MultipartForm(url, "POST", form, done), "/form");

        var boundaries = net.Production.Received.Select(r => MultipartBoundary(r)).ToArray();
        Assert.NotEqual(boundaries[0], boundaries[1]);
        var b = boundaries[0];
        // Compared byte by byte: each part's content ends with a line break before the next
        // boundary, and the last boundary has two more hyphens behind it.
        var expected = Concat(
            $"--{b}\r\nContent-Disposition: form-data; name=\"title\"\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\n銘 \"国\"\r\n",
            $"--{b}\r\nContent-Disposition: form-data; name=\"image1\"; filename=\"a%22b%0D%0A.jpg\"\r\nContent-Type: image/jpg\r\n\r\n",
            new byte[] { 0xFF, 0xD8, 0xFF, 0x00 },
            $"\r\n--{b}--\r\n");
        Assert.Equal(expected, net.Production.Received[0].Body);

        // Empty content is refused by the constructors, before there is a request to send.
        Assert.Throws<ArgumentException>(() => new MultipartTextSection("title", ""));
        Assert.Throws<ArgumentException>(() => new MultipartFileSection("image1", [], "a.jpg", "image/jpg"));
    }

    [Fact]
    public void A_certificate_that_dotnet_does_not_trust_is_refused()
    {
        using var net = new PeerApp();
        using var tls = new UntrustedTlsPeer();
        // The exchange breaks off while the secure connection is being set up, so it ends like an
        // unreachable server, as a connection error.
        var answer = Call(net, (_, done) => WebRequest.Get(tls.BaseUrl + "/api/users", done), "");

        Assert.Equal(TransferResult.ConnectionError, answer.result);
        Assert.False(tls.GotRequest, "the request must not be sent to a server whose certificate is not trusted");
    }

    [Fact]
    public void A_redirect_is_followed_within_the_api_origin_and_never_to_another()
    {
        using var net = new PeerApp();
        using var elsewhere = new ScriptedPeer();
        WebRequest.DeviceCode = "device-1";
        // The chain uses both forms of Location, a bare path and a whole address. 307 repeats the
        // method and body, while 303 turns the request into a GET without a body, so one Post is
        // seen as POST, POST, GET.
        net.Production
            .Expect("POST", "/api/moved", CannedReply.Text(307, "", ("Location", "/api/here")))
            .Expect("POST", "/api/here", CannedReply.Text(303, "", ("Location", net.Production.BaseUrl + "/api/result")))
            .Expect("GET", "/api/result", CannedReply.Envelope(0))
            .Expect("GET", "/api/away", CannedReply.Text(302, "", ("Location", elsewhere.BaseUrl + "/collect")))
            .Expect("GET", "/api/downgrade", CannedReply.Text(301, "", ("Location", "https" + net.Production.BaseUrl[4..] + "/api/x")));

        var followed = Call(net, (url, done) => WebRequest.Post(url, """{"a":1}""", done), "/api/moved");
        Assert.Equal((TransferResult.Success, 200L), (followed.result, followed.responseCode));
        var hops = net.Production.Received;
        Assert.Equal(["POST", "POST", "GET"], hops.Select(r => r.Method));
        Assert.Equal(["""{"a":1}""", """{"a":1}""", ""], hops.Select(r => r.BodyText));
        Assert.All(hops, r => Assert.Equal("device-1", r.Header("Device-Code")));

        // The first path points to another peer. The second keeps host and port and only turns
        // http into https, since [4..] cuts off the leading "http"; the different scheme alone
        // makes it another origin.
        foreach (var path in new[] { "/api/away", "/api/downgrade" })
        {
            var stopped = Call(net, WebRequest.Get, path);
            Assert.Equal((TransferResult.ProtocolError, ""), (stopped.result, stopped.text));
            Assert.Contains("redirected to another origin", stopped.error);
        }
        Assert.Empty(elsewhere.Received);
    }

    [Fact]
    public void Only_the_api_servers_own_origin_gets_the_identity_headers_and_a_content_host_the_basic_credentials()
    {
        using var net = new PeerApp();
        using var elsewhere = new ScriptedPeer();
        using var content = new ScriptedPeer();
        // From here on the content peer counts as a content host, which is why it gets the basic
        // credentials while elsewhere, which no setting names, gets nothing. The with expression
        // makes a copy, so net.Settings itself stays as it was.
        AppSettings.Override(net.Settings with { ContentCatalogUrlReview = content.BaseUrl });
        WebRequest.DeviceCode = "device-1";
        elsewhere.Expect("GET", "/picture.png", CannedReply.Text(200, "x"));
        content.Expect("GET", "/asset-bundle/Android/catalog_1.0.0.json", CannedReply.Text(200, "{}"));
        net.Review.Expect("GET", "/api/x", CannedReply.Envelope(0));

        Call(net, (_, done) => WebRequest.GetBinary(elsewhere.BaseUrl + "/picture.png", done), "");
        Call(net, (_, done) => WebRequest.GetBinary(content.BaseUrl + "/asset-bundle/Android/catalog_1.0.0.json", done), "");
        Call(net, (_, done) => WebRequest.Get(net.Review.BaseUrl + "/api/x", done), "");

        var foreign = Assert.Single(elsewhere.Received);
        Assert.All(Identity, name => Assert.Null(foreign.Header(name)));
        var catalog = Assert.Single(content.Received);
        // The content host gets the credentials but nothing that tells which device or app version
        // is asking.
        Assert.Equal((WebRequest.BasicAuthorization, null, null, null),
            (catalog.Header("Authorization"), catalog.Header("Device-Code"), catalog.Header("Platform"), catalog.Header("App-Version")));
        Assert.Equal("device-1", Assert.Single(net.Review.Received).Header("Device-Code"));
    }

    /// <summary>
    /// Needs the boundary to come last and unquoted, since everything after the prefix is returned
    /// as it stands. A request without the header, or with another type, fails the assertion.
    /// </summary>
    internal static string MultipartBoundary(ReceivedRequest r)
    {
        var type = r.Header("Content-Type")!;
        Assert.StartsWith("multipart/form-data; boundary=", type);
        return type["multipart/form-data; boundary=".Length..];
    }

    /// <summary>
    /// Takes byte arrays as they are and turns strings into UTF-8; a part of another type fails the
    /// cast.
    /// </summary>
    internal static byte[] Concat(params object[] parts) =>
        parts.SelectMany(p => p as byte[] ?? Encoding.UTF8.GetBytes((string)p)).ToArray();
}
