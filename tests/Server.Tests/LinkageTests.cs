/*
 * Exercises moving an account to another device with a user code and a one-time password.
 * IssueAsync has the old device request and read the password, and ConfirmAsync has another device
 * redeem it, each after fetching a one-time id. The tests around them cover the move itself, two
 * servers on one database, forgiving input, limits on guessing, expiry and the required
 * preconditions. Waiting times are passed by advancing the test server's clock instead of
 * sleeping.
 */
using System.Net;
using KagemiServer.Linkage;

namespace KagemiServer.Tests;

public class LinkageTests
{
    /// <summary>
    /// The POST issues the password and the GET reads it. That GET is the only one that succeeds
    /// for an issue, so a caller must keep the returned password.
    /// </summary>
    private static async Task<(string Code, string Password)> IssueAsync(Device device)
    {
        (await device.Post("/api/otid")).ShouldSucceed();
        (await device.Post("/api/user-data-linkage")).ShouldSucceed();
        var issued = (await device.Get("/api/user-data-linkage")).ShouldSucceed().Result;
        // Compares names and order together, so a renamed, moved or added key fails.
        Assert.Equal(["message", "user_code", "data_linkage_password"], issued.Keys());
        return (issued.Text("user_code"), issued.Text("data_linkage_password"));
    }

    /// <summary>
    /// Fetches a new one-time id for each try, because the confirm is refused without one. The
    /// reply is returned unchecked, so callers can expect success or refusal.
    /// </summary>
    private static async Task<Reply> ConfirmAsync(Device device, string code, string password)
    {
        (await device.Post("/api/otid")).ShouldSucceed();
        return await device.Post("/api/user-data-linkage/confirm", new { user_code = code, data_linkage_password = password });
    }

    [Fact]
    public async Task Issue_and_confirm_move_the_account_with_its_notes_to_the_second_device()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        (await oldDevice.Put($"/api/users/{oldDevice.UserCode}", new { birthday = "19800101", language = 1, nickname = "旧端末" })).ShouldSucceed();
        (await oldDevice.Upload("/api/user-appreciation-notes", NoteTests.NewNote(title: "引き継ぐメモ"))).ShouldSucceed();

        var (code, password) = await IssueAsync(oldDevice);
        Assert.Equal(oldDevice.UserCode, code);
        Assert.Matches("^[0-9A-Z]{16}$", password);
        // Shown once: the database keeps only its hash.
        (await oldDevice.Get("/api/user-data-linkage")).ShouldFail(100, HttpStatusCode.NotFound);

        // The new device first gets an account of its own, so the move is tested on a device that
        // is already in use.
        using var newDevice = await server.NewDevice().SignUpAsync();
        var confirmed = (await ConfirmAsync(newDevice, code, password)).ShouldSucceed().Result;
        Assert.Equal(["message", "user"], confirmed.Keys());
        Assert.Equal((code, "旧端末"), (confirmed.GetProperty("user").Text("user_code"), confirmed.GetProperty("user").Text("nickname")));

        // Replaces the device's own user code with the moved one, so the notes read next are those
        // of the old account.
        await newDevice.SignInAsync(code);
        var notes = (await newDevice.Get("/api/user-appreciation-notes")).ShouldSucceed().Result.Items("user_appreciation_notes");
        Assert.Equal("引き継ぐメモ", Assert.Single(notes).Text("title"));

        (await oldDevice.Get("/api/users/me")).ShouldFail(101, HttpStatusCode.Forbidden);
        // The old device can still get a one-time id, so the refusal that follows concerns the
        // login itself.
        var otid = (await oldDevice.Post("/api/otid")).Result.Text("otid");
        (await oldDevice.Post("/api/login", Device.Login(code, otid))).ShouldFail(300, HttpStatusCode.Forbidden);
        // The password was spent by the move.
        (await ConfirmAsync(server.NewDevice(), code, password)).ShouldFail(101, HttpStatusCode.Forbidden);
    }

    [Fact]
    public async Task A_password_issued_through_one_server_is_read_once_through_another()
    {
        await using var first = await TestServer.StartAsync();
        await using var second = await first.StartBesideAsync();
        using var balanced = new RoundRobin([first.Running.BaseAddress, second.Running.BaseAddress]);
        using var device = await new Device(balanced, Guid.NewGuid().ToString()).SignUpAsync();

        // users, otid, login: the next call (otid) goes to the second server, the issue to the first, the read to the second.
        var (code, password) = await IssueAsync(device);
        // Guards the count of calls described above. One more request during sign-up would put the
        // issue on the second server and the read on the first, and this check would fail. The
        // next read goes to the first server, which must also see the password as already read.
        Assert.Equal(second.Running.BaseAddress, balanced.Sent[^1]);
        (await device.Get("/api/user-data-linkage")).ShouldFail(100, HttpStatusCode.NotFound);

        using var newDevice = await first.NewDevice().SignUpAsync();
        (await ConfirmAsync(newDevice, code, password)).ShouldSucceed();
    }

    [Fact]
    public async Task Typed_credentials_may_have_blanks_around_them_small_letters_and_o_or_l_for_0_or_1()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        var (code, password) = await IssueAsync(oldDevice);
        // A password part "A10B" is typed as "alob": lower-cased first, then 0 becomes o and 1
        // becomes l. The server has to undo all of it to find a match.
        var typed = password.ToLowerInvariant().Replace('0', 'o').Replace('1', 'l');

        (await ConfirmAsync(server.NewDevice(), $" {code.ToLowerInvariant()} ", typed + "\t")).ShouldSucceed();
    }

    [Fact]
    public async Task A_guessing_device_is_refused_with_429_until_the_window_passes_while_the_owner_gets_in()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        var (code, password) = await IssueAsync(oldDevice);
        using var attacker = server.NewDevice();

        // Uses up the device's allowance with wrong passwords, each of them checked and answered
        // with 101.
        for (var i = 0; i < LinkageThrottle.DeviceLimit; i++)
            (await ConfirmAsync(attacker, code, "WRONGPASSWORD" + i)).ShouldFail(101, HttpStatusCode.Forbidden);
        // Even the right password gets 103 now, so a held-back device learns nothing about whether
        // its guess was correct.
        var refused = (await ConfirmAsync(attacker, code, password)).ShouldFail(103, (HttpStatusCode)429);
        Assert.Equal(TimeSpan.FromMinutes(6), refused.Headers.RetryAfter?.Delta);
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        // Five of the six minutes have passed and one is left, so the refused try in between did
        // not extend the wait.
        Assert.Equal(TimeSpan.FromMinutes(1), (await ConfirmAsync(attacker, code, password)).ShouldFail(103, (HttpStatusCode)429).Headers.RetryAfter?.Delta);

        // The guesses were the attacker's: the owner's new device, on the same network, is not held back.
        (await ConfirmAsync(server.NewDevice(), code, password)).ShouldSucceed();
        // Completes the six minutes. The next wrong guess gets 101 again, which shows it was
        // checked and not held back.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        (await ConfirmAsync(attacker, code, "WRONGPASSWORD")).ShouldFail(101, HttpStatusCode.Forbidden);
    }

    [Fact]
    public async Task Fresh_device_codes_do_not_help_a_guesser_past_its_address_and_other_networks_stay_free()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        var (code, password) = await IssueAsync(oldDevice);
        // Another loopback address, which the server sees as a different network from the default
        // one.
        var elsewhere = IPAddress.Parse("127.0.0.2");

        for (var i = 0; i < LinkageThrottle.AddressLimit; i++)
        {
            // A new device for each guess keeps every device at one try, so the only count that
            // builds up is that of the address.
            using var guesser = server.NewDevice(from: elsewhere);
            (await ConfirmAsync(guesser, code, "WRONGPASSWORD" + i)).ShouldFail(101, HttpStatusCode.Forbidden);
        }
        // Has made no guess yet and holds the right password, so its 103 can come only from the
        // address.
        using var next = server.NewDevice(from: elsewhere);
        (await ConfirmAsync(next, code, password)).ShouldFail(103, (HttpStatusCode)429);

        (await ConfirmAsync(server.NewDevice(), code, password)).ShouldSucceed();
    }

    [Fact]
    public async Task A_burst_of_confirms_gets_exactly_the_limit_of_guesses_checked()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        var (code, _) = await IssueAsync(oldDevice);
        using var attacker = server.NewDevice();
        // Has to exceed DeviceLimit, or no reply would be left to be refused with 103.
        const int burst = 40;
        // The one-time ids are fetched beforehand, one per confirm, so that the burst consists of
        // confirm calls alone.
        for (var i = 0; i < burst; i++) (await attacker.Post("/api/otid")).ShouldSucceed();

        // WhenAll runs through the Select and starts all the requests before any of them is
        // awaited, so they overlap at the server.
        var replies = await Task.WhenAll(Enumerable.Range(0, burst).Select(i =>
            attacker.Post("/api/user-data-linkage/confirm", new { user_code = code, data_linkage_password = "WRONGPASSWORD" + i })));

        // If the server checked a guess and counted it in separate steps, overlapping guesses
        // could slip past the limit and the number of 101 replies would be too high.
        Assert.Equal((LinkageThrottle.DeviceLimit, burst - LinkageThrottle.DeviceLimit),
            (replies.Count(r => r.Status == 101), replies.Count(r => r.Status == 103)));
    }

    [Fact]
    public async Task An_expired_password_is_refused_and_a_new_issue_replaces_the_old_one()
    {
        await using var server = await TestServer.StartAsync(o => o.LinkagePasswordLifetimeMinutes = 30);
        using var oldDevice = await server.NewDevice().SignUpAsync();
        var (code, first) = await IssueAsync(oldDevice);
        // One minute past the 30-minute lifetime set above.
        server.Clock.Advance(TimeSpan.FromMinutes(31));
        (await ConfirmAsync(server.NewDevice(), code, first)).ShouldFail(101, HttpStatusCode.Forbidden);

        // The old device is still signed in after the clock moved, and the new password's lifetime
        // starts from the advanced time.
        var (_, second) = await IssueAsync(oldDevice);
        (await ConfirmAsync(server.NewDevice(), code, first)).ShouldFail(101, HttpStatusCode.Forbidden);
        (await ConfirmAsync(server.NewDevice(), code, second)).ShouldSucceed();
    }

    [Fact]
    public async Task Confirming_needs_a_one_time_id_of_the_calling_device()
    {
        await using var server = await TestServer.StartAsync();
        using var oldDevice = await server.NewDevice().SignUpAsync();
        // The one-time id fetched in here belongs to the old device. The new device has none yet,
        // so its first confirm is refused although the password is right, and that refusal must
        // leave the password usable.
        var (code, password) = await IssueAsync(oldDevice);
        using var newDevice = server.NewDevice();

        (await newDevice.Post("/api/user-data-linkage/confirm", new { user_code = code, data_linkage_password = password }))
            .ShouldFail(101, HttpStatusCode.Forbidden);
        (await ConfirmAsync(newDevice, code, password)).ShouldSucceed();
    }

    [Fact]
    public async Task Issuing_needs_a_signed_in_device()
    {
        await using var server = await TestServer.StartAsync();
        // Never signs up or in, so it sends valid build credentials and a device code but has no
        // account to issue for.
        using var device = server.NewDevice();

        (await device.Post("/api/user-data-linkage")).ShouldFail(101, HttpStatusCode.Forbidden);
    }
}
