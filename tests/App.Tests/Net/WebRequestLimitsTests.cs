/*
 * Checks the time limits and size caps of WebRequest by letting a peer hand out its reply piece by
 * piece. The timing tests first put a hand-moved clock into the static WebRequest.Clock and then
 * call Start, which scripts the reply, sends the request and waits for it to arrive. Trickle or
 * the test itself then releases pieces and moves the clock in turn. Answers collect in a list
 * rather than in one variable, so that a callback that runs twice is noticed.
 */
using System.Text;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>How long a transfer may take and how much of a reply is read, against the scripted peer on a manual clock.</summary>
public class WebRequestLimitsTests
{
    private const int Piece = 1000;

    private static Drip Pieces(int count, int size = Piece) => new(Enumerable.Range(0, count).Select(_ => new byte[size]).ToArray());

    /// <summary>
    /// The reply has to be scripted before the request goes out, and the wait at the end makes sure
    /// that time moved by the caller counts against a request the peer already has. The callback
    /// goes on filling the returned list while the host steps.
    /// </summary>
    private static List<WebResponse> Start(PeerApp net, string kind, string path, Drip drip, bool unsized = false)
    {
        net.Production.Expect("GET", path, CannedReply.Dripping(drip, unsized));
        var answers = new List<WebResponse>();
        var url = net.Production.BaseUrl + path;
        switch (kind)
        {
            case "api": WebRequest.Get(url, answers.Add); break;
            case "picture": WebRequest.GetTexture(url, answers.Add); break;
            default: WebRequest.GetBinary(url, answers.Add); break;
        }
        net.Host.StepUntil(() => net.Production.Received.Count == 1, PeerApp.ReplyFrames, "the request to arrive");
        return answers;
    }

    /// <summary>One piece every 10 s of a 30 s limit, <paramref name="pieces"/> times, then the one answer.</summary>
    private static WebResponse Trickle(PeerApp net, ManualTimeProvider clock, Drip drip, List<WebResponse> answers, int pieces)
    {
        for (var i = 0; i < pieces; i++)
        {
            // Taken before the piece is released, because the client may read it at once. Only
            // growth over this value matters, not where the counter started.
            var read = WebRequest.BodyBytesRead;
            drip.LetOneAndWait();
            // Time moves on only once the client has the piece: the limit counts from its last bytes.
            Assert.True(SpinWait.SpinUntil(() => WebRequest.BodyBytesRead > read, TimeSpan.FromSeconds(30)), "the client did not take in the piece");
            net.Host.Step(3);
            // A third of the limit, 10 s of 30: three rounds use up the limit of an api call,
            // while a download gets new bytes well before its own runs out.
            clock.Advance(TimeSpan.FromSeconds(net.Settings.RequestTimeoutSeconds / 3.0));
            net.Host.Step(3);
        }
        net.Host.StepUntil(() => answers.Count > 0, PeerApp.ReplyFrames, "the answer");
        net.Host.Step(3);
        return Assert.Single(answers);
    }

    [Theory]
    [InlineData("bundle")]
    [InlineData("picture")]
    public void A_download_whose_bytes_keep_coming_arrives_however_long_it_takes_in_all(string kind)
    {
        using var net = new PeerApp();
        var clock = new ManualTimeProvider();
        WebRequest.Clock = clock;
        var drip = Pieces(9);
        var answers = Start(net, kind, "/asset-bundle/Android/bundles/navi_1001.bundle", drip);

        // 90 s in all, three times the limit, but never 30 s without a byte.
        var done = Trickle(net, clock, drip, answers, drip.Pieces.Count);

        // The picture case passes too, although its 9000 zero bytes hold no picture: the result
        // tells how the transfer went, not whether the body could be decoded.
        Assert.Null(done.error);
        Assert.Equal((TransferResult.Success, 200L), (done.result, done.responseCode));
        if (kind == "bundle") Assert.Equal(drip.Length, done.data!.Length);
    }

    [Fact]
    public void An_api_call_ends_at_the_limit_even_while_bytes_keep_coming()
    {
        using var net = new PeerApp();
        var clock = new ManualTimeProvider();
        WebRequest.Clock = clock;
        var drip = Pieces(9);
        var answers = Start(net, "api", "/api/users/me", drip);

        // Three pieces bring the clock to 30 s with six still unsent. The last byte is then only
        // 10 s old, so it must be the limit on the whole call that ends it.
        var late = Trickle(net, clock, drip, answers, 3);

        Assert.Equal((TransferResult.ConnectionError, ""), (late.result, late.text));
        Assert.Contains("no complete reply within 30 s", late.error);
    }

    [Fact]
    public void A_download_that_stalls_for_the_limit_ends_as_a_connection_error()
    {
        using var net = new PeerApp();
        var clock = new ManualTimeProvider();
        WebRequest.Clock = clock;
        var drip = Pieces(3);
        var answers = Start(net, "bundle", "/stalls", drip);
        drip.LetOneAndWait();
        net.Host.Step(3);

        // 29 s without a byte must change nothing, even over 30 frames; the one second added below
        // reaches the limit exactly.
        clock.Advance(TimeSpan.FromSeconds(net.Settings.RequestTimeoutSeconds - 1));
        net.Host.Step(30);
        Assert.Empty(answers);
        clock.Advance(TimeSpan.FromSeconds(1));
        net.Host.StepUntil(() => answers.Count > 0, PeerApp.ReplyFrames, "the stall limit");

        var stalled = Assert.Single(answers);
        // The piece that did arrive is dropped: data is empty, neither null nor the first 1000
        // bytes.
        Assert.Equal((TransferResult.ConnectionError, 0), (stalled.result, stalled.data!.Length));
        Assert.Contains("no bytes came for 30 s", stalled.error);
    }

    [Theory]
    [InlineData("api", WebRequest.ApiReplyLimit)]
    [InlineData("bundle", WebRequest.DownloadLimit)]
    [InlineData("picture", WebRequest.DownloadLimit)]
    public void A_reply_without_a_length_is_read_no_further_than_its_cap(string kind, long cap)
    {
        using var net = new PeerApp();
        const int mib = 1024 * 1024;
        // The same 1 MiB array is listed 100 times, so the body is 100 MiB on the wire but not in
        // memory. One piece per MiB also lets drip.Sent be read as MiB below.
        var drip = new Drip(Enumerable.Repeat(new byte[mib], 100).ToArray());
        var answers = Start(net, kind, "/huge", drip, unsized: true);
        drip.Let(100);

        net.Host.StepUntil(() => answers.Count > 0, PeerApp.ReplyFrames, "the refusal");
        net.Host.Step(3);

        var refused = Assert.Single(answers);
        Assert.Equal((TransferResult.DataProcessingError, 200L), (refused.result, refused.responseCode));
        Assert.Contains($"larger than the {cap} bytes", refused.error);
        // This line and the next read as "if it is this kind, its body field is empty"; content
        // must be null for all three kinds.
        Assert.True(kind != "api" || refused.text == "");
        Assert.True(kind != "bundle" || refused.data!.Length == 0);
        Assert.Null(refused.content);
        // The client hung up soon after the cap; what the kernel's socket buffers take on top of that
        // depends on the machine (up to tens of MiB where receive buffers grow large), but not the whole body.
        var buffers = SocketBufferMaxMiB("tcp_rmem") + SocketBufferMaxMiB("tcp_wmem");
        Assert.True(drip.Sent < cap / mib + buffers + 4, $"the peer got to send {drip.Sent} MiB for a cap of {cap / mib} MiB and {buffers} MiB of socket buffers");
    }

    // The largest size the kernel lets a TCP socket's buffer grow to, in whole MiB (16 where it cannot be read).
    private static int SocketBufferMaxMiB(string name)
    {
        try
        {
            // The file holds three sizes and [^1] takes the last, the largest. 6291456 gives 6,
            // and one byte more would round up to 7.
            var max = File.ReadAllText("/proc/sys/net/ipv4/" + name).Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries)[^1];
            return (int)Math.Ceiling(long.Parse(max, System.Globalization.CultureInfo.InvariantCulture) / (1024.0 * 1024.0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 16;
        }
    }

    [Fact]
    public void A_binary_download_takes_its_callers_size_as_the_cap_and_reports_its_progress_before_the_callback()
    {
        using var net = new PeerApp();
        // Four pieces make 1024 bytes, exactly the cap passed below, so a body as large as the cap
        // must still be accepted; five make 1280 and go over it.
        var fits = Pieces(4, 256);
        var tooLarge = Pieces(5, 256);
        net.Production
            .Expect("GET", "/fits", CannedReply.Dripping(fits))
            .Expect("GET", "/declared-too-large", CannedReply.Dripping(tooLarge));
        var reports = new List<(long Received, long? Total, bool Answered)>();
        var answers = new List<WebResponse>();

        WebRequest.GetBinary(net.Production.BaseUrl + "/fits", answers.Add, fits.Length, (r, t) => reports.Add((r, t, answers.Count > 0)));
        net.Host.StepUntil(() => reports.Count > 0, PeerApp.ReplyFrames, "the first report");
        Assert.Equal((0L, (long?)fits.Length, false), reports[^1]);
        // The next piece is released only after the report of the one before, so 256, 512, 768 and
        // 1024 must each turn up; released together, they could merge into fewer reports.
        for (var i = 1; i <= fits.Pieces.Count; i++)
        {
            fits.LetOneAndWait();
            var expected = i * 256L;
            net.Host.StepUntil(() => reports[^1].Received == expected, PeerApp.ReplyFrames, $"the report of {expected} bytes");
        }
        net.Host.StepUntil(() => answers.Count > 0, PeerApp.ReplyFrames, "the download");
        Assert.Equal(TransferResult.Success, answers[0].result);
        Assert.Equal(fits.Length, answers[0].data!.Length);
        Assert.All(reports, r => Assert.False(r.Answered));
        Assert.Equal(reports.Select(r => r.Received).Order(), reports.Select(r => r.Received));

        // The reply says at once that it is larger than the caller expects: nothing of it is read.
        WebRequest.GetBinary(net.Production.BaseUrl + "/declared-too-large", answers.Add, fits.Length);
        tooLarge.Let(5);
        net.Host.StepUntil(() => answers.Count > 1, PeerApp.ReplyFrames, "the refusal");
        Assert.Equal((TransferResult.DataProcessingError, 0), (answers[1].result, answers[1].data!.Length));
    }

    [Fact]
    public void An_api_reply_over_its_cap_is_the_calls_failure_once()
    {
        using var net = new PeerApp();
        // The padding alone is as long as the cap, one byte for each x, so the JSON around it
        // takes the body over. That JSON is well formed, which leaves the size as the reason for
        // the failure.
        var padding = new string('x', (int)WebRequest.ApiReplyLimit);
        const string head = """{"result_status":0,"result":{"message":"ok","user":{"user_code":"U-1","nickname":"","language":0},"pad":""";
        var body = head + "\"" + padding + "\"}}";
        net.Production.Expect("POST", "/api/users", new CannedReply(200, Encoding.UTF8.GetBytes(body), [("Min-Version", "1.0.0"), ("Now-Version", "1.0.0")]));
        var answers = new List<Users.Result?>();

        new WebAPI().Users(answers.Add);

        Assert.Equal(i18n.ServerError + "(E4000)", net.AwaitDialog("the refused reply").Message);
        net.Host.AnswerMessageBox(i18n.Title!);
        net.Host.Step(3);
        Assert.Null(Assert.Single(answers));
    }
}
