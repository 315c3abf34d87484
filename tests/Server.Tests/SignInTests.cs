/*
 * Exercises accounts and sessions through the HTTP API. Signing in takes three calls in order:
 * POST /api/users creates the account and returns its user code, POST /api/otid issues a one-time
 * id, and POST /api/login spends that id to open a session for the calling device. SignUpAsync
 * gives the tests that only need a signed-in device a short way there. Refusals are checked by two
 * numbers, the envelope's own status and the HTTP status, where 101 with Forbidden answers a
 * missing session as well as a bad one-time id.
 */
using System.Net;

namespace KagemiServer.Tests;

public class SignInTests
{
    [Fact]
    public async Task The_sign_in_sequence_creates_the_account_opens_the_session_and_reads_the_own_record()
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();

        // Keys are compared as an ordered list, so an added, renamed or moved key in the reply
        // fails the test.
        var created = (await device.Post("/api/users")).ShouldSucceed();
        Assert.Equal(["message", "user"], created.Result.Keys());
        var user = created.Result.GetProperty("user");
        Assert.Equal(["user_code", "nickname", "language"], user.Keys());
        var code = user.Text("user_code");
        Assert.Matches("^[0-9A-Z]{16}$", code);

        var otid = (await device.Post("/api/otid")).ShouldSucceed();
        Assert.Equal(["message", "otid"], otid.Result.Keys());
        Assert.Matches("^[0-9a-f]{32}$", otid.Result.Text("otid"));

        var login = (await device.Post("/api/login", Device.Login(code, otid.Result.Text("otid")))).ShouldSucceed();
        Assert.Equal(["message", "user_code", "nickname"], login.Result.Keys());
        Assert.Equal(code, login.Result.Text("user_code"));
        // The account exists before any profile is sent, so its nickname is empty until the PUT
        // below stores one.
        Assert.Equal("", login.Result.Text("nickname"));

        // No chosen sword yet: the key is absent, which the app reads as none.
        var me = (await device.Get("/api/users/me")).ShouldSucceed();
        Assert.Equal(["message"], me.Result.Keys());

        (await device.Put($"/api/users/{code}", new { birthday = "19800101", language = 1, nickname = "刀好き" })).ShouldSucceed();
        // A second login needs a new one-time id, because the first was used up. Its reply shows
        // that the stored nickname is read back.
        var second = (await device.Post("/api/login", Device.Login(code, (await device.Post("/api/otid")).Result.Text("otid")))).ShouldSucceed();
        Assert.Equal("刀好き", second.Result.Text("nickname"));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("wrong password")]
    [InlineData("other user")]
    [InlineData("password with one letter more")]
    [InlineData("bearer")]
    [InlineData("not base64")]
    public async Task Missing_or_wrong_credentials_get_401_with_no_body_and_change_nothing(string situation)
    {
        await using var server = await TestServer.StartAsync();
        using var device = server.NewDevice();
        static string Basic(string pair) => "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(pair));
        // Null sends no Authorization header. The "bearer" case cuts the six characters of "Basic
        // " off a correct value and puts the rest under another scheme, so only the scheme is
        // wrong. A situation without a case throws, so a mistyped row can't pass unnoticed.
        var authorization = situation switch
        {
            "none" => null,
            "wrong password" => Basic(TestServer.User + ":wrong"),
            "other user" => Basic("other:" + TestServer.Password),
            "password with one letter more" => Basic(TestServer.User + ":" + TestServer.Password + "x"),
            "bearer" => "Bearer " + Basic(TestServer.User + ":" + TestServer.Password)[6..],
            "not base64" => "Basic %%%not-base64",
            _ => throw new ArgumentException(situation),
        };

        var reply = await device.Send(HttpMethod.Post, "/api/users", new { }, authorization);

        Assert.Equal(HttpStatusCode.Unauthorized, reply.Http);
        Assert.Equal("", reply.Text);
        Assert.StartsWith("Basic", reply.Headers.WwwAuthenticate.ToString());
        // The version header has to be present even on a refusal that has no body.
        Assert.Equal("1.0.0", reply.Header("Min-Version"));
        // The refused request was itself an attempt to create an account. After one proper sign-up
        // the table must hold exactly 1 user; 2 would mean that the refused call had created one
        // too.
        await device.SignUpAsync();
        Assert.Equal(1, await server.CountAsync("users"));
    }

    [Fact]
    public async Task A_login_from_another_device_is_refused_and_opens_no_session_there()
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.NewDevice().SignUpAsync();
        using var other = server.NewDevice();
        // The other device gets a valid one-time id of its own, so the login can only fail because
        // the account belongs to the owner's device. That gives status 300, not the 101 of a bad
        // id. The calls after it show that no session was opened there and that the owner's still
        // works.
        var otid = (await other.Post("/api/otid")).ShouldSucceed().Result.Text("otid");

        (await other.Post("/api/login", Device.Login(owner.UserCode, otid))).ShouldFail(300, HttpStatusCode.Forbidden);
        (await other.Get("/api/users/me")).ShouldFail(101, HttpStatusCode.Forbidden);
        (await other.Get("/api/master-swords")).ShouldFail(101, HttpStatusCode.Forbidden);
        (await owner.Get("/api/users/me")).ShouldSucceed();
    }

    public static TheoryData<string> OneTimeIdRefusals => ["reused", "expired", "issued to another device", "never issued"];

    [Theory]
    [MemberData(nameof(OneTimeIdRefusals))]
    public async Task Login_refuses_a_one_time_id_that_is_not_fresh_and_this_devices(string situation)
    {
        // A lifetime of 60 seconds is set here so that the "expired" case can step just past it.
        await using var server = await TestServer.StartAsync(o => o.OneTimeIdLifetimeSeconds = 60);
        using var device = server.NewDevice();
        var code = (await device.Post("/api/users")).Result.GetProperty("user").Text("user_code");
        using var elsewhere = server.NewDevice();

        // "reused" and "expired" both start from a good id of this device and are spoiled by the
        // two lines below. The "never issued" value has the same form as a real id, 32 lower-case
        // hex digits, so it is refused for being unknown and not for its shape.
        var otid = situation == "issued to another device"
            ? (await elsewhere.Post("/api/otid")).Result.Text("otid")
            : situation == "never issued" ? "0123456789abcdef0123456789abcdef"
            : (await device.Post("/api/otid")).Result.Text("otid");
        // The first use must succeed, otherwise the refusal that follows would not prove that an
        // id works only once.
        if (situation == "reused") (await device.Post("/api/login", Device.Login(code, otid))).ShouldSucceed();
        // Moves the server's own clock, so nothing waits: 61 seconds against a lifetime of 60.
        if (situation == "expired") server.Clock.Advance(TimeSpan.FromSeconds(61));

        (await device.Post("/api/login", Device.Login(code, otid))).ShouldFail(101, HttpStatusCode.Forbidden);
    }

    [Fact]
    public async Task A_one_time_id_works_until_the_end_of_its_lifetime()
    {
        await using var server = await TestServer.StartAsync(o => o.OneTimeIdLifetimeSeconds = 60);
        using var device = server.NewDevice();
        var code = (await device.Post("/api/users")).Result.GetProperty("user").Text("user_code");
        var otid = (await device.Post("/api/otid")).Result.Text("otid");
        // One second short of the 60 allowed. Together with the expired case at 61 this brackets
        // the limit, while exactly 60 is left untested.
        server.Clock.Advance(TimeSpan.FromSeconds(59));

        (await device.Post("/api/login", Device.Login(code, otid))).ShouldSucceed();
    }

    [Fact]
    public async Task Logout_ends_the_devices_session()
    {
        await using var server = await TestServer.StartAsync();
        // SignUpAsync hands back the device with its session open, so the refusal after the logout
        // comes from the logout.
        using var device = await server.NewDevice().SignUpAsync();

        (await device.Delete("/api/logout")).ShouldSucceed();

        (await device.Get("/api/users/me")).ShouldFail(101, HttpStatusCode.Forbidden);
    }

    /// <summary>
    /// Each of the first four rows spoils one field and keeps the others valid: a birthday with
    /// dashes, a nickname of spaces only, a nickname of 33 characters, a language given as text.
    /// The last isn't JSON at all. The second argument is the word the message must contain to tell
    /// the caller what to correct.
    /// </summary>
    [Theory]
    [InlineData("""{"birthday":"1980-01-01","language":1,"nickname":"a"}""", "birthday")]
    [InlineData("""{"birthday":"19800101","language":1,"nickname":"   "}""", "nickname")]
    [InlineData("""{"birthday":"19800101","language":1,"nickname":"123456789012345678901234567890123"}""", "nickname")]
    [InlineData("""{"birthday":"19800101","language":"one","nickname":"a"}""", "language")]
    [InlineData("""not json""", "JSON")]
    public async Task A_bad_profile_is_refused_with_what_to_fix(string body, string named)
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();

        var reply = (await device.Put($"/api/users/{device.UserCode}", body)).ShouldFail(100, HttpStatusCode.BadRequest);

        Assert.Contains(named, reply.Message);
    }

    [Fact]
    public async Task A_device_code_is_required()
    {
        await using var server = await TestServer.StartAsync();
        // A code is sent here, but its spaces make it unacceptable. The message must name the
        // header, since that is what the caller has to change.
        using var device = server.NewDevice("bad code with spaces");

        var reply = (await device.Post("/api/users")).ShouldFail(100, HttpStatusCode.BadRequest);

        Assert.Contains("Device-Code", reply.Message);
    }
}
