/*
 * Links an account to a new device in three calls that share state only through the database.
 * Issue stores a salted hash in linkages and a sealed copy for HandOut, which gives the clear
 * password out once to the signed-in user. Confirm runs without a session, as the new device has
 * none yet: it first commits the throttle count and the spent one-time id, then checks the
 * password outside any transaction, and last moves the account in a second write.
 */
using System.Security.Cryptography;
using KagemiServer.Accounts;
using KagemiServer.Infrastructure;

namespace KagemiServer.Linkage;

/// <summary>
/// Moving an account to another device: the old device has a password issued and reads it once;
/// the new device enters the user code and that password, and the account is bound to it from then on.
/// </summary>
internal static class LinkageEndpoints
{
    /// <summary>
    /// Caps each typed value before it is normalised or hashed, so an oversized body costs little
    /// work.
    /// </summary>
    private const int TypedLimit = 128;
    /// <summary>
    /// Made once per process and hashed against when the user code has no linkage row.
    /// </summary>
    private static readonly byte[] decoySalt = Secrets.NewSalt();

    public static void MapLinkage(this RouteGroupBuilder api)
    {
        // The empty prefix adds no path; the group exists only to put the session filter on Issue
        // and HandOut, which both call http.User() and would throw without it.
        var signedIn = api.MapGroup("").RequireSession();
        signedIn.MapPost("user-data-linkage", Issue);
        signedIn.MapGet("user-data-linkage", HandOut);
        api.MapPost("user-data-linkage/confirm", Confirm);
    }

    private static async Task<IResult> Issue(HttpContext http, Database database, ServerClock clock, ServerOptions options,
        LinkageHandouts handouts, PasswordHashing hashing)
    {
        var user = http.User();
        var password = Secrets.NewCode();
        var salt = Secrets.NewSalt();
        // Hashed before the transaction opens: the call may wait seconds for a slot, and under
        // SQLite's single writer that wait would hold up all other writes.
        var hash = await hashing.HashAsync(password, salt, http.RequestAborted);
        var now = clock.NowMs;
        // The long factor keeps the product in 64 bits; a lifetime of 30 minutes gives now +
        // 1,800,000 ms.
        var expires = now + options.LinkagePasswordLifetimeMinutes * 60_000L;
        await database.WriteAsync(async c =>
        {
            // One row per user: issuing again overwrites salt, hash and expiry, so the earlier
            // password stops working at once.
            await c.ExecuteAsync("""
                INSERT INTO linkages (user_id, salt, hash, expires_at) VALUES (@user, @salt, @hash, @expires)
                ON CONFLICT (user_id) DO UPDATE SET salt = excluded.salt, hash = excluded.hash, expires_at = excluded.expires_at
                """, ("@user", user.Id), ("@salt", salt), ("@hash", hash), ("@expires", expires));
            // Same transaction as the hash, so the password waiting to be read is the one that
            // confirms. It waits ten minutes at most: with a 30-minute lifetime it can be read for
            // 10 but entered for 30.
            await handouts.HoldAsync(c, user.Id, password, now, expires);
        });
        return Wire.Ok("A linkage password was issued; read it with GET /api/user-data-linkage.");
    }

    private static async Task<IResult> HandOut(HttpContext http, Database database, ServerClock clock, LinkageHandouts handouts)
    {
        var user = http.User();
        // Null covers a password never issued, already read or past its waiting time, and one
        // sealed under a different key.
        var password = await handouts.TakeAsync(database, user.Id, clock.NowMs)
            ?? throw ApiProblem.NotFound("No linkage password waits to be read (each is shown once); issue a new one with POST /api/user-data-linkage.");
        return Wire.Ok(new UserDataLinkageResult("Enter this id and password on the other device.", user.UserCode, password));
    }

    private static async Task<IResult> Confirm(HttpContext http, Database database, ServerClock clock, PasswordHashing hashing)
    {
        var device = DeviceCode.Of(http);
        var body = await RequestBody.ReadAsync<LinkageConfirmRequest>(http);
        var code = Secrets.NormaliseCode(TextRules.Bounded(body.UserCode, "user_code", TypedLimit));
        var typed = Secrets.NormaliseCode(TextRules.Bounded(body.DataLinkagePassword, "data_linkage_password", TypedLimit));

        // One timestamp serves the throttle window, the one-time id and the password's expiry, so
        // waiting for a hashing slot does not expire a password that was valid on arrival.
        var now = clock.NowMs;
        // One transaction: the throttle's check and count, and the one-time id the attempt spends.
        await database.WriteAsync(async c =>
        {
            // A throw in this block rolls back the count and the id together. Once it commits,
            // both stay spent even if the password then proves wrong.
            var wait = await LinkageThrottle.TryCountAsync(database, c, device, http.Connection.RemoteIpAddress, now);
            if (wait > 0)
                throw new ApiProblem(ResultStatus.RepeatHit, StatusCodes.Status429TooManyRequests,
                    $"Too many linkage attempts from this device or network; try again in {wait} seconds.") { RetryAfterSeconds = wait };
            // The app asks for a one-time id just before; each attempt spends one, so attempts need the device's own ids.
            if (await c.ExecuteAsync("""
                    UPDATE one_time_ids SET used_at = @now
                    WHERE used_at IS NULL AND otid_hash = (SELECT otid_hash FROM one_time_ids
                        WHERE device_code = @device AND used_at IS NULL AND expires_at > @now ORDER BY expires_at DESC LIMIT 1)
                    """, ("@now", now), ("@device", device)) == 0)
                throw ApiProblem.NotSignedIn("This device holds no unused one-time id; obtain one with POST /api/otid, then enter the id and password again.");
        });

        // The inner join gives no row both for an unknown code and for a user without an issued
        // password, so the two end in the same refusal.
        var stored = await database.ReadAsync(c => c.FirstAsync("""
            SELECT u.id, l.salt, l.hash, l.expires_at FROM users u JOIN linkages l ON l.user_id = u.id WHERE u.user_code = @code
            """, r => new { User = r.GetInt64(0), Salt = (byte[])r[1], Hash = (byte[])r[2], Expires = r.GetInt64(3) }, ("@code", code)));
        // An unknown id costs as much time as a known one, so the answer's timing tells nothing.
        var computed = await hashing.HashAsync(typed, stored?.Salt ?? decoySalt, http.RequestAborted);
        // The null test comes first because a decoy hash was computed when nothing was stored; the
        // hashes are compared in constant time.
        var valid = stored != null && stored.Expires > now && CryptographicOperations.FixedTimeEquals(computed, stored.Hash);

        // Matching on the hash also catches a password reissued since the read above: the delete
        // then finds no row, and the null result gives the same refusal as a wrong password.
        var user = valid ? await database.WriteAsync(async c =>
        {
            // Spending the password in the same transaction keeps two devices from both taking the account.
            if (await c.ExecuteAsync("DELETE FROM linkages WHERE user_id = @user AND hash = @hash", ("@user", stored!.User), ("@hash", stored.Hash)) == 0)
                return null;
            await c.ExecuteAsync("UPDATE users SET device_code = @device WHERE id = @user", ("@device", device), ("@user", stored.User));
            // Signs out whichever device held the account; the new one gets no session here and
            // has to log in.
            await c.ExecuteAsync("DELETE FROM sessions WHERE user_id = @user", ("@user", stored.User));
            return await c.FirstAsync("SELECT user_code, nickname, language FROM users WHERE id = @user",
                r => new User(r.GetString(0), r.GetString(1), r.GetInt32(2)), ("@user", stored.User));
        }) : null;

        if (user == null)
            throw ApiProblem.NotSignedIn("The id or password is wrong, or the password has expired; check them, or issue new ones on the old device.");
        return Wire.Ok(new LinkageConfirmResult("The account now belongs to this device; log in with it.", user));
    }
}
