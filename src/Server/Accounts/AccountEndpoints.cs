/*
 * Maps the account routes onto the API group and answers them from the database. A client posts to
 * users for a user code, then to otid for a one-time id, and sends both to login, which writes the
 * sessions row of its device; logout deletes that row. The device code read from the request ties
 * these steps together, since the rows in users, one_time_ids and sessions carry it. The profile
 * routes work on the signed-in user instead. The handlers keep nothing in memory between requests.
 */
using KagemiServer.Infrastructure;
using KagemiServer.Swords;
using Microsoft.AspNetCore.Mvc;

namespace KagemiServer.Accounts;

/// <summary>
/// Who is who. An account is bound to the device that created it; a device gets one-time ids; a login
/// with the device's own user code and an unused id opens the device's session, and later calls act for it.
/// </summary>
internal static class AccountEndpoints
{
    private const int NicknameLimit = 32;

    /// <summary>
    /// The first three routes are mapped outside the session group because a device needs them to
    /// get a session at all. The group's empty prefix leaves the paths unchanged and only adds the
    /// session requirement to the routes mapped on it.
    /// </summary>
    public static void MapAccounts(this RouteGroupBuilder api)
    {
        api.MapPost("users", CreateUser);
        api.MapPost("otid", IssueOneTimeId);
        api.MapPost("login", Login);

        var signedIn = api.MapGroup("").RequireSession();
        signedIn.MapDelete("logout", Logout);
        signedIn.MapGet("users/me", Me);
        signedIn.MapPut("users/{user_code}", ChangeProfile);
    }

    private static async Task<IResult> CreateUser(HttpContext http, Database database, ServerClock clock)
    {
        var device = DeviceCode.Of(http);
        var user = await database.WriteAsync(async c =>
        {
            var now = clock.NowMs;
            string code;
            long? id;
            // 80 random bits make a repeat unheard of; the unique key still has the last word.
            do
            {
                // Each pass draws a fresh code. On a conflict the INSERT returns no row, and the
                // cast to long? makes that null rather than 0, which is what sends the loop round
                // again.
                code = Secrets.NewCode();
                id = await c.FirstAsync("INSERT INTO users (user_code, device_code, created_at) VALUES (@code, @device, @now) ON CONFLICT DO NOTHING RETURNING id",
                    r => (long?)r.GetInt64(0), ("@code", code), ("@device", device), ("@now", now));
            }
            while (id == null);
            // Runs after the loop because it needs the new user's id; with no benefit marked
            // granted_at_start it inserts nothing.
            await c.ExecuteAsync("""
                INSERT INTO user_purchase_benefits (user_id, master_purchase_benefit_id, granted_at)
                SELECT @user, id, @now FROM master_purchase_benefits WHERE granted_at_start = 1 ORDER BY id
                """, ("@user", id), ("@now", now));
            return new User(code, "", 0);
        });
        return Wire.Ok(new UsersResult("The account was created.", user));
    }

    private static async Task<IResult> IssueOneTimeId(HttpContext http, Database database, ServerClock clock, ServerOptions options)
    {
        var device = DeviceCode.Of(http);
        var otid = Secrets.NewToken();
        // Times are in milliseconds, so a lifetime of 600 seconds gives now + 600,000. The same
        // instant clears expired ids of all devices, and an id expiring exactly now counts as
        // expired both here and in Login.
        var now = clock.NowMs;
        // Two statements in one command: one round trip to the database.
        await database.WriteAsync(c => c.ExecuteAsync("""
            DELETE FROM one_time_ids WHERE expires_at <= @now;
            INSERT INTO one_time_ids (otid_hash, device_code, expires_at) VALUES (@hash, @device, @expires)
            """, ("@now", now), ("@hash", Secrets.Sha256(otid)), ("@device", device), ("@expires", now + options.OneTimeIdLifetimeSeconds * 1000L)));
        // The reply is the only place the plain id goes; the table holds its SHA-256 hash, so
        // Login must hash what it receives to find the row.
        return Wire.Ok(new OneTimeIdResult("A one-time id was issued.", otid));
    }

    private static async Task<IResult> Login(HttpContext http, Database database, ServerClock clock)
    {
        var device = DeviceCode.Of(http);
        var body = await RequestBody.ReadAsync<LoginRequest>(http);
        var code = TextRules.Bounded(body.UserCode, "user_code", 64);
        var otid = TextRules.Bounded(body.Otid, "otid", 128);
        var language = TextRules.Bounded(body.Language, "language", 256);
        var os = TextRules.Bounded(body.Os, "os", 256);
        var terminal = TextRules.Bounded(body.Terminal, "terminal", 256);

        var result = await database.WriteAsync(async c =>
        {
            var now = clock.NowMs;
            // Code and device must match in one row, so an unknown code and a code bound to
            // another device give the same refusal. This comes before the id is spent, so a wrong
            // code leaves the id usable.
            var user = await c.FirstAsync("SELECT id, user_code, nickname FROM users WHERE user_code = @code AND device_code = @device",
                r => new { Id = r.GetInt64(0), Code = r.GetString(1), Nickname = r.GetString(2) },
                ("@code", code), ("@device", device));
            if (user == null)
                throw new ApiProblem(ResultStatus.DeviceCodeMismatch, StatusCodes.Status403Forbidden,
                    "This user code is not bound to this device; log in with the code this device was given, or move the account here with a data linkage.");

            // One UPDATE both tests the id and marks it used, and the row count tells the outcome:
            // a second login with the same id finds used_at set, changes 0 rows and is refused.
            var used = await c.ExecuteAsync("""
                UPDATE one_time_ids SET used_at = @now
                WHERE otid_hash = @hash AND device_code = @device AND used_at IS NULL AND expires_at > @now
                """, ("@now", now), ("@hash", Secrets.Sha256(otid)), ("@device", device));
            if (used == 0)
                throw ApiProblem.NotSignedIn("The one-time id is unknown to this device, already used or expired; obtain a new one with POST /api/otid.");

            // The session, and every sword of the catalog in the user's collection so that each can be chosen as the
            // exhibition, in one round trip. "WHERE true" keeps SQLite from reading ON CONFLICT as part of the SELECT.
            await c.ExecuteAsync("""
                INSERT INTO sessions (device_code, user_id, opened_at, language, os, terminal)
                VALUES (@device, @user, @now, @language, @os, @terminal)
                ON CONFLICT (device_code) DO UPDATE SET user_id = excluded.user_id, opened_at = excluded.opened_at,
                    language = excluded.language, os = excluded.os, terminal = excluded.terminal;
                INSERT INTO user_swords (user_id, master_sword_id) SELECT @user, id FROM master_swords WHERE true ON CONFLICT DO NOTHING
                """, ("@device", device), ("@user", user.Id), ("@now", now), ("@language", language), ("@os", os), ("@terminal", terminal));
            return new LoginResult("Logged in.", user.Code, user.Nickname);
        });
        return Wire.Ok(result);
    }

    /// <summary>
    /// Removes the session by device code and leaves the account and its data alone. Logging in
    /// again takes a new one-time id, since the earlier one is marked used.
    /// </summary>
    private static async Task<IResult> Logout(HttpContext http, Database database)
    {
        var device = DeviceCode.Of(http);
        await database.WriteAsync(c => c.ExecuteAsync("DELETE FROM sessions WHERE device_code = @device", ("@device", device)));
        return Wire.Ok("Logged out.");
    }

    /// <summary>
    /// Having no chosen sword is a normal answer, not an error: only the message changes and the
    /// sword is null.
    /// </summary>
    private static async Task<IResult> Me(HttpContext http, Database database)
    {
        var user = http.User();
        var chosen = await database.ReadAsync(c => SwordQueries.ChosenAsync(c, user.Id));
        return Wire.Ok(new UsersMeResult(chosen == null ? "No sword is chosen." : "The chosen sword.", chosen));
    }

    /// <summary>
    /// The code in the route is only compared with the session's user; the UPDATE goes by the
    /// session's user id. All checks run before the write, so a refused request changes nothing.
    /// </summary>
    private static async Task<IResult> ChangeProfile(HttpContext http, [FromRoute(Name = "user_code")] string userCode, Database database)
    {
        var user = http.User();
        // Another user's code, existing or not, answers the same refusal.
        if (!string.Equals(userCode, user.UserCode, StringComparison.Ordinal))
            throw ApiProblem.NotSignedIn("This device is signed in as another user; change only the signed-in user's profile.");
        var body = await RequestBody.ReadAsync<ProfileRequest>(http);
        // Parsing checks the calendar as well as the shape: 20240229 passes, while 20230229 and an
        // empty text are refused. The parsed date is dropped and the text itself is stored.
        if (!DateOnly.TryParseExact(body.Birthday, "yyyyMMdd", out _))
            throw ApiProblem.Invalid($"\"birthday\" is \"{body.Birthday}\"; write it as eight digits, year, month and day, such as 19800101.");
        if (body.Language is < 0 or > 99)
            throw ApiProblem.Invalid($"\"language\" is {body.Language}; send the display language's index plus 1 (1 for Japanese).");
        var nickname = TextRules.Check(body.Nickname, "nickname", NicknameLimit);

        await database.WriteAsync(c => c.ExecuteAsync(
            "UPDATE users SET birthday = @birthday, language = @language, nickname = @nickname WHERE id = @user",
            ("@birthday", body.Birthday), ("@language", body.Language), ("@nickname", nickname), ("@user", user.Id)));
        return Wire.Ok("The profile was saved.");
    }
}
